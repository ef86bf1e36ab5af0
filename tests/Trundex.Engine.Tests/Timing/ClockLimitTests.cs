/*
 * Takes a runtime's clock to its edges: an hour of frames, waits of no usable length and step
 * settings it has to refuse. The tests start a TestDriver, run frames of a chosen length through
 * it and then read the runtime's Clock. The wait tests put a Sleeper on a scene object, start its
 * routine by hand between frames and compare the frame it woke in with the count when it started.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Routines;
using Trundex.Engine.Tests.Support;
using Trundex.Engine.Timing;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Timing;

public sealed class ClockLimitTests
{
    [Fact]
    public void An_hour_of_sixtieth_second_frames_reads_an_hour_within_a_millisecond()
    {
        var test = TestDriver.Started(_ => { });
        test.Frames(216_000, 1f / 60f);

        // 216,000 frames of 1/60 s make 3,600 s. Floats of that size lie about 0.00024 apart, so
        // the tolerance spans roughly four of them; adding up the deltas in a plain float would
        // miss it by far.
        Assert.InRange(test.Runtime.Clock.Time, 3600f - 0.001f, 3600f + 0.001f);
    }

    private sealed class Sleeper(float seconds) : Component
    {
        /// <summary>
        /// -1 is no frame count, so it stands for a routine that has not resumed.
        /// </summary>
        public int WokeInFrame = -1;
        public IEnumerator<Wait?> Sleep()
        {
            yield return Wait.Seconds(seconds);
            WokeInFrame = Runtime.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_seconds_wait_an_hour_in_resumes_on_the_frame_it_is_due()
    {
        Sleeper sleeper = null!;
        var test = TestDriver.Started(s => sleeper = s.CreateObject("Sleeper").Add(new Sleeper(2f)));
        test.Frames(216_000, 1f / 60f);
        var started = test.Runtime.Clock.FrameCount;
        sleeper.StartRoutine(sleeper.Sleep());

        test.Frames(125, 1f / 60f);

        // 2 s is 120 frames of 1/60 s; the five frames run beyond that let a late wake show up as
        // a wrong number.
        Assert.Equal(started + 120, sleeper.WokeInFrame);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_wait_of_no_sensible_length_resumes_at_the_next_frame_with_a_warning(float seconds)
    {
        Sleeper sleeper = null!;
        var test = TestDriver.Started(s => sleeper = s.CreateObject("Sleeper").Add(new Sleeper(seconds)));
        sleeper.StartRoutine(sleeper.Sleep());
        var started = test.Runtime.Clock.FrameCount;

        test.Frames(2);

        Assert.Equal(started + 1, sleeper.WokeInFrame);
        var warning = Assert.Single(test.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Sleeper on 'Sleeper'", warning.Text);
    }

    public static TheoryData<string, Action<Clock>> Refused => new()
    {
        { "fixed step 0", c => c.FixedDeltaTime = 0 },
        { "fixed step -1/64", c => c.FixedDeltaTime = -1f / 64f },
        { "fixed step NaN", c => c.FixedDeltaTime = float.NaN },
        { "fixed step infinite", c => c.FixedDeltaTime = float.PositiveInfinity },
        { "longest frame 0", c => c.MaximumDeltaTime = 0 },
        { "longest frame NaN", c => c.MaximumDeltaTime = float.NaN },
        { "no fixed steps per frame", c => c.MaximumFixedStepsPerFrame = 0 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Step_settings_that_cannot_work_are_refused_and_the_old_value_stays(string what, Action<Clock> set)
    {
        var test = TestDriver.Started(_ => { });
        var clock = test.Runtime.Clock;

        Assert.Throws<ArgumentOutOfRangeException>(() => set(clock));

        // Comparing all three settings with their defaults also shows that a refused value left
        // the other two alone.
        Assert.True(clock.FixedDeltaTime == 1f / 64f && clock.MaximumDeltaTime == 1f / 3f && clock.MaximumFixedStepsPerFrame == 8, what);
        test.Frames(3); // and the frames still run
        Assert.Equal(3, clock.FrameCount);
    }
}
