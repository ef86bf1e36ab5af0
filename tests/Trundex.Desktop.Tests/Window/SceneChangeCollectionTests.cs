/*
 * Drives SceneChangeCollection with made-up frame times and scene-load counts, so a minute passes
 * without waiting. A delegate stands where the collection would run and notes each call. Its
 * result steers what follows: true settles the scene change, false leads to another try one delay
 * later, up to a limit.
 */
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class SceneChangeCollectionTests
{
    [Fact]
    public void It_collects_once_when_the_delay_has_passed_since_the_first_frame()
    {
        var collections = 0;
        // The count is above 0 from the first call on, so the first collection already reports
        // success.
        var startup = new SceneChangeCollection(TimeSpan.FromSeconds(1), () => ++collections > 0);
        // The first frame comes at 5.0 s, not at zero, so the delay ends at 6.0 and 5.99 is still
        // too early.
        var frames = new[] { 5.0, 5.5, 5.99 };

        foreach (var t in frames) startup.AfterFrame(TimeSpan.FromSeconds(t), sceneLoads: 1);
        Assert.Equal(0, collections);

        startup.AfterFrame(TimeSpan.FromSeconds(6.0), sceneLoads: 1);
        startup.AfterFrame(TimeSpan.FromSeconds(6.02), sceneLoads: 1);
        startup.AfterFrame(TimeSpan.FromSeconds(60), sceneLoads: 1);

        Assert.Equal(1, collections);
        Assert.True(startup.Done);
    }

    [Fact]
    public void Each_scene_change_is_collected_after_once_a_delay_from_its_first_frame()
    {
        var collections = new List<double>();
        // The delegate captures this variable, so it records the time of the frame that set it
        // off.
        var now = 0.0;
        var startup = new SceneChangeCollection(TimeSpan.FromSeconds(1), () =>
        {
            collections.Add(now);
            return true;
        });
        // The opening: a splash, a loading screen that changes before its delay is up, then the menu.
        (double Time, int Loads)[] frames =
        [
            (2.0, 1), (3.0, 1), (3.5, 2), (4.2, 3), (5.1, 3), (5.2, 3), (9.0, 3), (20.0, 4), (20.9, 4), (21.0, 4), (30.0, 4),
        ];

        foreach (var (time, loads) in frames)
        {
            now = time;
            startup.AfterFrame(TimeSpan.FromSeconds(time), loads);
        }

        // Load 1 is first seen at 2.0 and collected at 3.0. Load 2, seen at 3.5, would be due at
        // 4.5, but load 3 at 4.2 restarts the delay, which gives 5.2. Load 4 at 20.0 gives 21.0,
        // and the frame at 30.0 adds nothing.
        Assert.Equal([3.0, 5.2, 21.0], collections);
        Assert.True(startup.Done);
    }

    [Theory]
    [InlineData(1, new[] { 11.0 })]
    [InlineData(2, new[] { 11.0, 12.0 })]
    [InlineData(99, new[] { 11.0, 12.0, 13.0 })]
    public void A_held_heap_is_collected_again_a_delay_later_a_few_times_at_most(int heldUntil, double[] expected)
    {
        var collections = new List<double>();
        var now = 0.0;
        var startup = new SceneChangeCollection(TimeSpan.FromSeconds(1), () =>
        {
            collections.Add(now);
            // Reports failure until the collection numbered heldUntil.
            return collections.Count >= heldUntil;
        });

        // Steps of 0.25 are exact in binary, so the frames fall precisely on 11.0, 12.0 and 13.0.
        for (now = 10.0; now <= 20.0; now += 0.25) startup.AfterFrame(TimeSpan.FromSeconds(now), sceneLoads: 7);

        // With 99 no collection ever succeeds, yet it stops after the third and counts as done.
        Assert.Equal(expected, collections);
        Assert.True(startup.Done);
    }
}
