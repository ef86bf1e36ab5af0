/*
 * Checks two trackers that turn raw readings into pointer events: one simulates a second finger
 * from the mouse and a modifier key, the other follows a list of touch points. Each test feeds
 * successive readings to one tracker and collects them in a single frame, so the expected array is
 * the whole history in order.
 */
using System.Numerics;
using Trundex.Desktop.Input;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Tests.Input;

public sealed class FingerTrackerTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void The_modifier_with_the_left_button_puts_a_second_finger_at_the_mirror_image_about_the_centre()
    {
        var tracker = new SecondFingerTracker();
        var frame = new InputFrame();

        tracker.Collect(new Vector2(300, 500), leftButtonDown: true, modifierHeld: false, Centre, frame);
        Assert.Empty(frame.Events);

        // Mirroring is twice the centre minus the position: (540 - 300, 960 - 500) gives (240,
        // 460).
        tracker.Collect(new Vector2(300, 500), true, true, Centre, frame);
        tracker.Collect(new Vector2(330, 480), true, true, Centre, frame);
        // The same reading again must add no event.
        tracker.Collect(new Vector2(330, 480), true, true, Centre, frame);
        // Letting go of the modifier lifts the finger even though the button is still down, at its
        // last mirrored position.
        tracker.Collect(new Vector2(330, 480), true, false, Centre, frame);

        Assert.Equal(new[]
        {
            InputEvent.Down(new Vector2(240, 460), 1),
            InputEvent.Move(new Vector2(210, 480), 1),
            InputEvent.Up(new Vector2(210, 480), 1),
        }, frame.Events);
        Assert.False(tracker.Down);
    }

    [Fact]
    public void Touch_points_become_pointers_in_order_and_all_lift_when_the_window_stops_reporting_them()
    {
        var tracker = new TouchPointTracker();
        var frame = new InputFrame();

        tracker.Collect(new[] { new Vector2(10, 10), new Vector2(50, 60) }, frame);
        // Only the first point has moved, so the second gives no event.
        tracker.Collect(new[] { new Vector2(12, 10), new Vector2(50, 60) }, frame);
        Assert.True(tracker.Active);
        // An empty list carries no positions, so each pointer lifts where it was last seen.
        tracker.Collect(Array.Empty<Vector2>(), frame);

        Assert.Equal(new[]
        {
            InputEvent.Down(new Vector2(10, 10), 0),
            InputEvent.Down(new Vector2(50, 60), 1),
            InputEvent.Move(new Vector2(12, 10), 0),
            InputEvent.Up(new Vector2(12, 10), 0),
            InputEvent.Up(new Vector2(50, 60), 1),
        }, frame.Events);
        Assert.False(tracker.Active);
    }
}
