/*
 * Checks that successive mouse readings become events only where something changed. One tracker
 * serves all the readings, since each expected result depends on the reading before it.
 */
using System.Numerics;
using Trundex.Desktop.Input;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Tests.Input;

public class PointerTrackerTests
{
    [Fact]
    public void Mouse_readings_become_move_down_and_up_events_of_pointer_0()
    {
        var tracker = new PointerTracker();
        var a = new Vector2(10, 20);
        var b = new Vector2(30, 40);
        // The first reading gives a move although nothing came before it. In the last, position
        // and button change together, and the move must precede the release.
        var readings = new (Vector2 Position, bool Down, InputEvent[] Expected)[]
        {
            (a, false, new[] { InputEvent.Move(a) }),
            (a, false, Array.Empty<InputEvent>()),
            (a, true, new[] { InputEvent.Down(a) }),
            (b, true, new[] { InputEvent.Move(b) }),
            (a, false, new[] { InputEvent.Move(a), InputEvent.Up(a) }),
        };

        foreach (var (position, down, expected) in readings)
        {
            // A new frame for each reading keeps earlier events out of the comparison.
            var frame = new InputFrame();
            tracker.Collect(position, down, frame);
            Assert.Equal(expected, frame.Events);
        }
    }
}
