/*
 * Checks how sounds are mixed into one 48 kHz stereo track by game time, and how the queue to the
 * writer keeps the track's length when it is full. The timeline adds sounds up and hands finished
 * stretches to the queue as it advances; the tests then drain the queue as the writer would. Queue
 * capacity, block lengths and drops count samples, two to a stereo frame, while the timeline's
 * unplaced sound counts frames.
 */
using Trundex.Platform.Recording;

namespace Trundex.Platform.Tests.Recording;

public class SoundTimelineTests
{
    /// <summary>Everything the queue hands to its writer, silence for dropped sound included, as stereo samples.</summary>
    private static short[] Drain(SoundQueue queue)
    {
        // Completed first, so that the loop ends when the queue is empty instead of waiting for
        // more.
        queue.Complete();
        var all = new List<short>();
        while (queue.TryTake(out var block))
        {
            all.AddRange(new short[block.SilenceBefore]);
            // Only the first Length samples of the block belong to it, and they are copied out
            // before the block is given back.
            all.AddRange(block.Data.AsSpan(0, block.Length).ToArray());
            SoundQueue.Return(block);
        }
        return all.ToArray();
    }

    private static short[] Stereo(int frames, short left, short right)
    {
        var samples = new short[frames * 2];
        for (var i = 0; i < frames; i++) (samples[2 * i], samples[2 * i + 1]) = (left, right);
        return samples;
    }

    [Fact]
    public void Sounds_land_at_their_game_time_from_the_origin_add_up_where_they_overlap_and_are_clipped()
    {
        var queue = new SoundQueue(1 << 20);
        var timeline = new SoundTimeline(queue, origin: 10.0);
        timeline.Heard(10.5, 48_000, 2, Stereo(100, 20_000, -300));
        // The first sound covers frames 24,000 to 24,099 and this one 24,050 to 24,149. At 24,060
        // they add up to 40,000 on the left, clipped to 32,767, and 19,700 on the right.
        timeline.Heard(10.5 + 50 / 48_000.0, 48_000, 1, Enumerable.Repeat((short)20_000, 100).ToArray()); // mono: on both sides
        timeline.AdvanceTo(11.0);

        var track = Drain(queue);
        Assert.Equal(48_000 * 2, track.Length);
        Assert.All(track[..(24_000 * 2)], s => Assert.Equal(0, s)); // silence before the first sound
        Assert.Equal((20_000, -300), (track[24_000 * 2], track[24_000 * 2 + 1]));
        Assert.Equal((short.MaxValue, 19_700), (track[24_060 * 2], track[24_060 * 2 + 1]));
        Assert.Equal((20_000, 20_000), (track[24_120 * 2], track[24_120 * 2 + 1]));
        Assert.Equal(0, track[24_150 * 2]);
        Assert.Equal(0, timeline.Unplaced);
    }

    [Fact]
    public void Sound_for_a_time_already_handed_on_too_far_ahead_or_at_another_rate_is_dropped_and_counted()
    {
        var queue = new SoundQueue(1 << 22);
        var timeline = new SoundTimeline(queue, origin: 0);
        timeline.AdvanceTo(1.0);
        // It starts at frame 47,952, and everything before 48,000 has already been handed on.
        timeline.Heard(0.999, 48_000, 2, Stereo(100, 1000, 1000));   // 48 frames late, 52 placed
        timeline.Heard(3.5, 48_000, 2, Stereo(10, 1000, 1000));      // beyond the two seconds ahead
        timeline.Heard(1.5, 44_100, 2, Stereo(10, 1000, 1000));      // another rate
        timeline.AdvanceToFrame(48_000 + 52);

        Assert.Equal(48 + 10 + 10, timeline.Unplaced);
        var track = Drain(queue);
        Assert.All(track[(48_000 * 2)..], s => Assert.Equal(1000, s));
    }

    [Fact]
    public void A_full_queue_drops_what_does_not_fit_and_the_writer_gets_as_much_silence_so_the_length_holds()
    {
        var queue = new SoundQueue(capacity: 8);
        queue.Add(Stereo(3, 1, 1));   // 6 samples wait
        queue.Add(Stereo(2, 2, 2));   // 4 more do not fit: dropped
        Assert.True(queue.TryTake(out var first));
        Assert.Equal(new short[] { 1, 1, 1, 1, 1, 1 }, first.Data.AsSpan(0, first.Length).ToArray());
        SoundQueue.Return(first);
        queue.Add(Stereo(1, 3, 3));   // room again: comes after the silence of the dropped ones
        // 2 samples wait and 8 more would make 10, over the capacity of 8, so the whole block
        // goes.
        queue.Add(Stereo(4, 4, 4));   // dropped at the end: silence too

        Assert.Equal(4 + 8, queue.Dropped);
        Assert.Equal(new short[] { 0, 0, 0, 0, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0 }, Drain(queue));
    }
}
