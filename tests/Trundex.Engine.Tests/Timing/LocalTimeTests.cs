using Trundex.Engine.Timing;

namespace Trundex.Engine.Tests.Timing;

public sealed class LocalTimeTests
{
    private DateTime _wall = new(2026, 3, 1, 9, 30, 0);

    [Fact]
    public void While_it_follows_the_game_clock_the_wall_clock_does_not_count_and_afterwards_it_goes_on_without_stepping_back()
    {
        var time = new LocalTime(() => _wall);
        var game = new Clock();
        game.BeginFrame(0.5f);
        Assert.Equal(_wall, time.Now);

        time.FollowGameClock(game);
        var start = time.Now;
        _wall += TimeSpan.FromMinutes(5); // a slow machine: real time runs on
        game.BeginFrame(0.1f);
        game.BeginFrame(0.1f);
        Assert.Equal(0.2, (time.Now - start).TotalSeconds, 3);

        // Back to the wall clock: on from the script's last reading at the wall's pace.
        _wall = start - TimeSpan.FromSeconds(30); // a fast machine: the script ran ahead of real time
        time.FollowWallClock();
        var handedOver = time.Now;
        Assert.Equal(start + TimeSpan.FromSeconds(0.2), handedOver, TimeSpan.FromMilliseconds(1));
        _wall += TimeSpan.FromSeconds(3);
        Assert.Equal(handedOver + TimeSpan.FromSeconds(3), time.Now);
    }
}
