/*
 * Feeds a runtime a table of frame lengths and checks the clock after each one, both from outside
 * and from a component's Update. The rows build on each other, because time and the unused part of
 * a fixed step carry over. Lengths are whole or half sixty-fourths of a second, which floats hold
 * exactly, so the comparisons need no tolerance.
 */
using Trundex.Engine.Core;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Timing;

public sealed class ClockTests
{
    private sealed class Watch : Component
    {
        /// <summary>
        /// NaN differs from the first expected delta, so an Update that did not run fails the test.
        /// </summary>
        public float DeltaInUpdate = float.NaN;
        public override void Update() => DeltaInUpdate = Runtime.Clock.DeltaTime;
    }

    [Fact]
    public void The_clock_after_a_known_sequence_of_frames_with_bad_deltas_taken_as_zero()
    {
        Watch watch = null!;
        var test = TestDriver.Started(s => watch = s.CreateObject("Watch").AddComponent<Watch>());
        var clock = test.Runtime.Clock;
        Assert.Equal((0f, 0f, 0, 0f), (clock.Time, clock.FrameDeltaTime, clock.FrameCount, clock.FixedTime));

        // delta handed in → Time, FrameDeltaTime, FrameCount, FixedTime (in 1/64 s)
        var frames = new (float Delta, float Time, float FrameDelta, int Count, float Fixed)[]
        {
            (8 / 64f, 8 / 64f, 8 / 64f, 1, 8 / 64f),
            (0.5f / 64f, 8.5f / 64f, 0.5f / 64f, 2, 8 / 64f),
            (-1f, 8.5f / 64f, 0f, 3, 8 / 64f),
            (float.NaN, 8.5f / 64f, 0f, 4, 8 / 64f),
            (float.NegativeInfinity, 8.5f / 64f, 0f, 5, 8 / 64f),
            (4.5f / 64f, 13f / 64f, 4.5f / 64f, 6, 13 / 64f),
            (0f, 13f / 64f, 0f, 7, 13 / 64f),
        };
        // Fixed time moves in whole steps of 1/64 s: 8.5 leaves half a step over, and the later
        // 4.5 completes it, giving 13.
        foreach (var f in frames)
        {
            test.Frame(f.Delta);
            Assert.Equal((f.Time, f.FrameDelta, f.Count, f.Fixed), (clock.Time, clock.FrameDeltaTime, clock.FrameCount, clock.FixedTime));
            Assert.Equal(f.FrameDelta, watch.DeltaInUpdate);
        }
    }
}
