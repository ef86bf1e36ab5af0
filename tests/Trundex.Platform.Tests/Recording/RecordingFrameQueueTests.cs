/*
 * Checks the bounded queue that carries screen frames from the thread that draws to the worker
 * that takes them. A frame goes round by rent, submit, take and return, and it counts against the
 * capacity from the rent until the return. Completing the queue ends renting, but frames already
 * submitted are still handed out in order before the taker gets false.
 */
using Trundex.Platform.Recording;

namespace Trundex.Platform.Tests.Recording;

public class RecordingFrameQueueTests
{
    [Fact]
    public void No_more_frames_than_the_capacity_exist_and_given_back_ones_are_reused()
    {
        var queue = new RecordingFrameQueue(4, 2, capacity: 2);
        var a = queue.TryRent()!;
        var b = queue.TryRent()!;
        Assert.Null(queue.TryRent());
        Assert.False(queue.HasFree);

        queue.Submit(a);
        Assert.Null(queue.TryRent()); // waiting for the worker still counts
        Assert.True(queue.TryTake(out var taken));
        Assert.Same(a, taken);
        queue.Return(taken);

        Assert.True(queue.HasFree);
        Assert.Same(a, queue.TryRent());
        Assert.NotSame(a, b);
    }

    [Fact]
    public void The_worker_gets_frames_in_the_order_submitted_then_false_once_completed_and_empty()
    {
        var queue = new RecordingFrameQueue(2, 2, capacity: 3);
        var frames = new[] { queue.TryRent()!, queue.TryRent()!, queue.TryRent()! };
        foreach (var f in frames) queue.Submit(f);
        queue.Complete();

        var seen = new List<Engine.Platform.ScreenFrame>();
        while (queue.TryTake(out var f)) seen.Add(f);

        Assert.Equal(frames, seen);
        Assert.Null(queue.TryRent()); // a completed queue rents nothing
    }

    [Fact]
    public void A_waiting_worker_wakes_for_a_frame_and_for_the_end()
    {
        var queue = new RecordingFrameQueue(2, 2, capacity: 1);
        var results = new List<bool>();
        var worker = new Thread(() =>
        {
            // The worker may get here before or after the submit below; the expected results are
            // the same either way.
            results.Add(queue.TryTake(out var f));
            queue.Return(f);
            results.Add(queue.TryTake(out _));
        });
        worker.Start();
        queue.Submit(queue.TryRent()!);
        queue.Complete();
        // The time limit turns a worker that is not woken into a failed assertion. Once joined,
        // the list can be read without a lock.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal([true, false], results);
    }
}
