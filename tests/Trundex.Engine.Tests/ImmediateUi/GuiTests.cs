/*
 * Tests the immediate-mode interface, in which a component's OnUiPass is run again for each input
 * event and once more for drawing. The Panel component draws two buttons and a label and notes its
 * passes and clicks; the tests send press, move and release events through the driver's frames and
 * then read those notes or the recorded draw commands. The rectangles and points below are shared
 * by the panel and the tests, so a change to one must keep OnA and OnB inside their buttons.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Testing;

namespace Trundex.Engine.Tests.ImmediateUi;

public sealed class GuiTests
{
    private static readonly Rect RectA = new(0, 0, 100, 50);
    private static readonly Rect RectB = new(0, 100, 100, 50);
    private static readonly Vector2 OnA = new(50, 25);
    private static readonly Vector2 OnB = new(50, 125);
    private static readonly Vector2 OnNothing = new(300, 300);

    /// <summary>Two buttons and a label; notes each pass and each click as "frame:event".</summary>
    private sealed class Panel : Component
    {
        public List<string> Passes { get; } = new();
        public List<string> Clicks { get; } = new();
        /// <summary>
        /// The skin is set in the first pass only, so the later frames show that it lasts, unlike
        /// the tint.
        /// </summary>
        private bool _skinSet;

        public override void OnUiPass()
        {
            var gui = Runtime.Gui;
            var at = $"{Runtime.Clock.FrameCount}:{gui.CurrentEvent}";
            Passes.Add(at);
            if (!_skinSet)
            {
                gui.Skin.Button.FontSize = 40;
                gui.Skin.Label.FontSize = 28;
                _skinSet = true;
            }
            if (gui.Button(RectA, "A")) Clicks.Add("A " + at);
            // Set after button A, so it colours the label and button B. A is white again in the
            // next pass, which shows that the tint does not carry over.
            gui.Color = Color.Red;
            gui.Label(new Rect(0, 60, 100, 30), "speed");
            if (gui.Button(RectB, "B")) Clicks.Add("B " + at);
        }
    }

    private static (TestDriver Test, Panel Panel) Make()
    {
        Panel panel = null!;
        var test = TestDriver.Started(s => panel = s.CreateObject("Hud").AddComponent<Panel>());
        return (test, panel);
    }

    /// <summary>
    /// Keeps the events in the given order, which is also the order in which the passes see them.
    /// </summary>
    private static InputFrame Events(params InputEvent[] events)
    {
        var frame = new InputFrame();
        foreach (var e in events) frame.Add(e);
        return frame;
    }

    [Fact]
    public void The_pass_runs_once_per_ui_event_and_once_more_to_repaint()
    {
        var (test, panel) = Make();

        // A frame without input still repaints once.
        test.Frame();
        test.Frame(input: Events(InputEvent.Down(OnNothing), InputEvent.Up(OnNothing)));
        test.Frame(input: Events(InputEvent.Pressed(KeyCode.Return)));

        Assert.Equal(new[] { "1:Repaint", "2:MouseDown", "2:MouseUp", "2:Repaint", "3:KeyDown", "3:Repaint" }, panel.Passes);
    }

    /// <summary>
    /// Each case gives the frames with their events and the clicks expected, in the form "button
    /// frame:event". Dragging away and back still clicks, as "A 3:MouseUp", because the press stays
    /// tied to A; pressing A and releasing on B clicks neither. A second finger, pointer 1, does
    /// not operate buttons.
    /// </summary>
    public static TheoryData<string, InputEvent[][], string[]> Gestures => new()
    {
        { "press and release on A in one frame", new[] { new[] { InputEvent.Down(OnA), InputEvent.Up(OnA) } }, new[] { "A 1:MouseUp" } },
        { "press on A, release on A a frame later", new[] { new[] { InputEvent.Down(OnA) }, new[] { InputEvent.Up(OnA) } }, new[] { "A 2:MouseUp" } },
        { "press on A, drag away and back, release on A", new[] { new[] { InputEvent.Down(OnA) }, new[] { InputEvent.Move(OnNothing) }, new[] { InputEvent.Move(OnA), InputEvent.Up(OnA) } }, new[] { "A 3:MouseUp" } },
        { "press on A, release on B", new[] { new[] { InputEvent.Down(OnA) }, new[] { InputEvent.Move(OnB), InputEvent.Up(OnB) } }, Array.Empty<string>() },
        { "press on nothing, release on A", new[] { new[] { InputEvent.Down(OnNothing) }, new[] { InputEvent.Move(OnA), InputEvent.Up(OnA) } }, Array.Empty<string>() },
        { "press on B, release on B", new[] { new[] { InputEvent.Down(OnB), InputEvent.Up(OnB) } }, new[] { "B 1:MouseUp" } },
        { "a second finger on A", new[] { new[] { InputEvent.Down(OnA, pointer: 1), InputEvent.Up(OnA, pointer: 1) } }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_clicks_only_on_the_release_over_it_of_a_press_that_began_on_it(string gesture, InputEvent[][] frames, string[] clicks)
    {
        _ = gesture;
        var (test, panel) = Make();

        foreach (var events in frames) test.Frame(input: Events(events));
        // One more frame without input would bring out a click that came late or was repeated.
        test.Frame();

        Assert.Equal(clicks, panel.Clicks);
    }

    [Fact]
    public void Only_the_repaint_records_commands_with_the_skin_sizes_and_the_tint_set_before_each()
    {
        var (test, _) = Make();

        // Each frame has three passes, yet three commands are expected and not nine, so the event
        // passes add none. The second round shows that the list is renewed and does not grow from
        // frame to frame.
        for (var frame = 0; frame < 2; frame++)
        {
            test.Frame(input: Events(InputEvent.Down(OnNothing), InputEvent.Up(OnNothing)));

            Assert.Equal(new[]
            {
                new GuiCommand(GuiCommandKind.Button, RectA, "A", 40, Color.White, false),
                new GuiCommand(GuiCommandKind.Label, new Rect(0, 60, 100, 30), "speed", 28, Color.Red, false),
                new GuiCommand(GuiCommandKind.Button, RectB, "B", 40, Color.Red, false),
            }, test.Runtime.Gui.Commands);
        }
    }

    [Fact]
    public void A_button_held_down_is_drawn_pressed_while_the_pointer_is_over_it()
    {
        var (test, _) = Make();

        test.Frame(input: Events(InputEvent.Down(OnA)));
        // The commands stand in drawing order: 0 is button A, 1 the label and 2 button B.
        Assert.True(test.Runtime.Gui.Commands[0].Pressed);
        Assert.False(test.Runtime.Gui.Commands[2].Pressed);

        // The pointer is still down but has left the button, so A is drawn as not pressed.
        test.Frame(input: Events(InputEvent.Move(OnNothing)));
        Assert.False(test.Runtime.Gui.Commands[0].Pressed);
    }
}
