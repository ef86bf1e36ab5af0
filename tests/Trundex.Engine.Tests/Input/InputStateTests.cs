/*
 * Feeds made-up input events through a TestDriver one frame at a time and checks what the
 * runtime's input state then reports for keys, touches, mouse buttons and the wheel. Events packs
 * the events of one frame, test.Frame runs them, and the test queries the same input object
 * afterwards. State carries over from frame to frame, so the order of the table rows and of the
 * calls is part of what is tested.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Input;

public sealed class InputStateTests
{
    private static TestDriver Empty() => TestDriver.Started(_ => { });

    private static InputFrame Events(params InputEvent[] events)
    {
        var frame = new InputFrame();
        foreach (var e in events) frame.Add(e);
        return frame;
    }

    [Fact]
    public void Key_edges_last_only_their_frame_and_the_key_is_held_in_between()
    {
        var test = Empty();
        var input = test.Runtime.Input;
        // Each row is one frame and starts from the state the row before it left, so W is still
        // held in the second row without any event. In the seventh row a press and a release
        // arrive together: both edges are reported, yet the key does not count as held.
        var frames = new (InputFrame Events, bool Down, bool Held, bool Up)[]
        {
            (Events(InputEvent.Pressed(KeyCode.W)), true, true, false),
            (Events(), false, true, false),
            (Events(InputEvent.Pressed(KeyCode.W)), false, true, false), // a repeat while held is no new edge
            (Events(InputEvent.Released(KeyCode.W)), false, false, true),
            (Events(), false, false, false),
            (Events(InputEvent.Released(KeyCode.W)), false, false, false), // a release of a key not held
            (Events(InputEvent.Pressed(KeyCode.W), InputEvent.Released(KeyCode.W)), true, false, true),
            (Events(), false, false, false),
        };
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            test.Frame(input: f.Events);
            // The three answers are compared as one tuple, and the message counts rows from 1, so
            // a failure names the frame that went wrong.
            Assert.True((f.Down, f.Held, f.Up) == (input.GetKeyDown(KeyCode.W), input.GetKey(KeyCode.W), input.GetKeyUp(KeyCode.W)), $"frame {i + 1}");
            Assert.False(input.GetKey(KeyCode.S));
        }
    }

    [Fact]
    public void The_no_key_code_never_triggers()
    {
        var test = Empty();
        var input = test.Runtime.Input;

        test.Frame(input: Events(InputEvent.Pressed(KeyCode.None)));
        Assert.False(input.GetKeyDown(KeyCode.None) || input.GetKey(KeyCode.None) || input.AnyKeyDown);

        // A real key going down must not make the None code look pressed as well.
        test.Frame(input: Events(InputEvent.Pressed(KeyCode.A)));
        Assert.False(input.GetKeyDown(KeyCode.None) || input.GetKey(KeyCode.None));
        // The release of None comes ahead of the release of A, so this also shows that the event
        // behind it still gets through.
        test.Frame(input: Events(InputEvent.Released(KeyCode.None), InputEvent.Released(KeyCode.A)));
        Assert.False(input.GetKeyUp(KeyCode.None));
        Assert.True(input.GetKeyUp(KeyCode.A));
    }

    [Fact]
    public void The_first_pointer_is_a_touch_that_begins_moves_rests_and_ends_in_top_left_pixels()
    {
        var test = Empty();
        var input = test.Runtime.Input;
        // Delta runs from the last frame's position to the final position of this one: the two
        // moves from (10, 20) end at (15, 25) and give a single delta of (5, 5). An Up brings its
        // own position, so an ended touch can still have a delta, here (1, 0). A Cancel brings
        // none, and the touch stays at (1, 2).
        var frames = new (InputFrame Events, TouchPhase? Phase, Vector2 Position, Vector2 Delta)[]
        {
            (Events(InputEvent.Down(new Vector2(10, 20))), TouchPhase.Began, new(10, 20), Vector2.Zero),
            (Events(InputEvent.Move(new Vector2(14, 17)), InputEvent.Move(new Vector2(15, 25))), TouchPhase.Moved, new(15, 25), new(5, 5)),
            (Events(), TouchPhase.Stationary, new(15, 25), Vector2.Zero),
            (Events(InputEvent.Up(new Vector2(16, 25))), TouchPhase.Ended, new(16, 25), new(1, 0)),
            (Events(), null, default, default),
            (Events(InputEvent.Down(new Vector2(1, 2))), TouchPhase.Began, new(1, 2), Vector2.Zero),
            (Events(InputEvent.Cancel()), TouchPhase.Canceled, new(1, 2), Vector2.Zero),
            (Events(), null, default, default),
        };
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            test.Frame(input: f.Events);
            // A null phase stands for a frame without touches. An ended or canceled touch is
            // listed for one frame, so the count has to be back at 0 in the next.
            if (f.Phase is null)
            {
                Assert.Equal(0, input.TouchCount);
                continue;
            }
            Assert.Equal(1, input.TouchCount);
            Assert.Equal(new Touch(0, f.Position, f.Delta, f.Phase.Value), input.GetTouch(0));
            Assert.Equal(f.Position, input.MousePosition);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void The_mouse_button_goes_down_and_up_with_the_first_pointer_only()
    {
        var test = Empty();
        var input = test.Runtime.Input;

        // Pointer 1 makes a touch with finger id 1 but leaves mouse button 0 alone.
        test.Frame(input: Events(InputEvent.Down(new Vector2(3, 4), pointer: 1)));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(new Touch(1, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began), Assert.Single(TouchesOf(input)));

        // Without a pointer argument the events belong to pointer 0. Down and up in one frame
        // report both edges, while the button does not count as held.
        test.Frame(input: Events(InputEvent.Down(new Vector2(5, 6)), InputEvent.Up(new Vector2(5, 6))));
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        // Finger 0 is listed ahead of finger 1 although it went down later, and finger 1 is
        // Stationary because it had no event in this frame.
        Assert.Equal(new[] { (0, TouchPhase.Ended), (1, TouchPhase.Stationary) }, TouchesOf(input).Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void The_right_button_is_mouse_button_one_and_the_wheel_sums_its_notches_for_one_frame()
    {
        var test = Empty();
        var input = test.Runtime.Input;

        // The notches sum to 1 + 0.5 = 1.5. The NaN has to be skipped, since adding it would turn
        // the whole sum into NaN.
        test.Frame(input: Events(InputEvent.Pressed(KeyCode.Mouse1), InputEvent.Scroll(1), InputEvent.Scroll(0.5f), InputEvent.Scroll(float.NaN)));
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(new Vector2(0, 1.5f), input.MouseScrollDelta);
        Assert.Equal(0, input.TouchCount);

        test.Frame(input: Events(InputEvent.Released(KeyCode.Mouse1)));
        Assert.True(input.GetMouseButtonUp(1));
        // The sum starts again from zero in a frame without scroll events.
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
    }

    /// <summary>
    /// Reads the touches by index in the order the input state lists them; the comparison of finger
    /// ids and phases depends on that order.
    /// </summary>
    private static List<Touch> TouchesOf(InputState input) =>
        Enumerable.Range(0, input.TouchCount).Select(input.GetTouch).ToList();
}
