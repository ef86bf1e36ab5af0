/*
 * Checks how queued key presses and the current key state combine into press and release events.
 * Poll plays one polling round: its arguments are the presses queued since the last round, while
 * the _down set says which keys are held now.
 */
using Trundex.Desktop.Input;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Tests.Input;

public class KeyEventTrackerTests
{
    private static readonly KeyCode[] Keys = { KeyCode.A, KeyCode.B, KeyCode.Escape };
    /// <summary>
    /// Carries state from one Poll to the next within a test. xUnit creates a new instance of the
    /// class for each test, so no held key leaks between tests.
    /// </summary>
    private readonly KeyEventTracker _tracker = new();
    private readonly HashSet<KeyCode> _down = new();

    private List<InputEvent> Poll(params KeyCode[] pressedSincePoll)
    {
        var frame = new InputFrame();
        _tracker.Collect(pressedSincePoll, Keys, _down.Contains, frame);
        return frame.Events;
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_polls_gives_both_events()
    {
        // Escape is queued but not in _down, so it must already have been released by the time of
        // the poll.
        var events = Poll(KeyCode.Escape);

        Assert.Equal(new[] { InputEvent.Pressed(KeyCode.Escape), InputEvent.Released(KeyCode.Escape) }, events);
        Assert.Empty(Poll());
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_when_let_go()
    {
        _down.Add(KeyCode.A);
        Assert.Equal(new[] { InputEvent.Pressed(KeyCode.A) }, Poll(KeyCode.A));
        Assert.Empty(Poll());

        _down.Remove(KeyCode.A);
        Assert.Equal(new[] { InputEvent.Released(KeyCode.A) }, Poll());
    }

    [Fact]
    public void A_fresh_press_of_a_held_key_reports_the_release_that_fell_between_polls()
    {
        _down.Add(KeyCode.B);
        Poll(KeyCode.B);

        // B never left _down, so the second queued press is the only sign that it was let go in
        // between.
        var events = Poll(KeyCode.B);

        Assert.Equal(new[] { InputEvent.Released(KeyCode.B), InputEvent.Pressed(KeyCode.B) }, events);
    }

    [Fact]
    public void A_key_down_without_a_queued_press_still_goes_down()
    {
        _down.Add(KeyCode.B);

        Assert.Equal(new[] { InputEvent.Pressed(KeyCode.B) }, Poll());
    }

    [Fact]
    public void Presses_keep_their_order_and_unnamed_keys_are_dropped()
    {
        _down.UnionWith(new[] { KeyCode.A, KeyCode.B });

        // Keys lists A before B, so getting B first shows that the order comes from the queue and
        // not from that list.
        var events = Poll(KeyCode.B, KeyCode.None, KeyCode.A);

        Assert.Equal(new[] { InputEvent.Pressed(KeyCode.B), InputEvent.Pressed(KeyCode.A) }, events);
    }
}
