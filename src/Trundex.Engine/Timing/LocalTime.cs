namespace Trundex.Engine.Timing;

/// <summary>
/// The device's local date and time as the app reads it. In normal use it is the wall clock; while
/// a script plays it follows the game clock from the moment the script began, so that a rule
/// counting seconds between two moments sees the same seconds on any machine. Afterwards it goes
/// on from where the script left it, at the wall clock's pace, never stepping back.
/// </summary>
public sealed class LocalTime
{
    private readonly Func<DateTime> _wall;
    private Clock? _game;
    private DateTime _start;
    private float _gameAtStart;
    private TimeSpan _offset;

    public LocalTime(Func<DateTime>? wall = null) => _wall = wall ?? (() => DateTime.Now);

    public bool FollowsGameClock => _game is not null;

    public DateTime Now => _game is { } game ? _start + TimeSpan.FromSeconds(game.Time - _gameAtStart) : _wall() + _offset;

    /// <summary>From now on, time passes as the game clock does.</summary>
    public void FollowGameClock(Clock game)
    {
        _start = Now;
        _game = game;
        _gameAtStart = game.Time;
    }

    /// <summary>Back to the wall clock's pace, going on from the present reading.</summary>
    public void FollowWallClock()
    {
        if (_game is null) return;
        var now = Now;
        _game = null;
        var wall = _wall();
        _offset = now > wall ? now - wall : TimeSpan.Zero;
    }
}
