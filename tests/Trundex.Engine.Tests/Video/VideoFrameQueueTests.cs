/*
 * Tests the queue that passes decoded video frames from a worker thread to the player. Each start
 * of the video has a generation: WaitForStart hands it to the worker with the first frame index,
 * and the worker presents it when it rents and adds buffers. A buffer travels from TryRent through
 * Add to TryTake and returns with Recycle. Restart and Close make calls with an outdated
 * generation fail, which is how a worker learns to stop.
 */
using Trundex.Engine.Video;

namespace Trundex.Engine.Tests.Video;

public class VideoFrameQueueTests
{
    [Fact]
    public void A_restart_drops_what_is_queued_and_frames_of_the_old_start_are_refused()
    {
        var queue = new VideoFrameQueue(frameBytes: 16, capacity: 3);
        // No start has generation -1, so this returns at once with the current one.
        Assert.True(queue.WaitForStart(-1, out var first, out var start));
        Assert.Equal(0, start);
        for (var i = 0; i < 2; i++)
        {
            Assert.True(queue.TryRent(first, out var buffer));
            Assert.True(queue.Add(first, i, buffer));
        }
        // Rented before the restart and added after it, like a frame still being decoded when the
        // video jumps.
        Assert.True(queue.TryRent(first, out var late));

        queue.Restart(40);

        Assert.False(queue.TryPeek(out _));
        Assert.False(queue.Add(first, 2, late));
        // Must return false rather than wait, or a worker of the old start would never get to ask
        // for the new one.
        Assert.False(queue.TryRent(first, out _));
        // Passing the last generation seen asks for a newer one; the restart has already made it,
        // so nothing blocks.
        Assert.True(queue.WaitForStart(first, out var second, out start));
        Assert.Equal(40, start);
        Assert.True(queue.TryRent(second, out var fresh));
        Assert.True(queue.Add(second, 40, fresh));
        Assert.True(queue.TryTake(out var index, out _));
        Assert.Equal(40, index);
    }

    [Fact]
    public void The_worker_waits_while_the_queue_is_full_and_goes_on_when_a_frame_is_taken()
    {
        var queue = new VideoFrameQueue(frameBytes: 16, capacity: 2);
        queue.WaitForStart(-1, out var generation, out _);
        for (var i = 0; i < 2; i++)
        {
            queue.TryRent(generation, out var buffer);
            queue.Add(generation, i, buffer);
        }
        var rented = new ManualResetEventSlim();
        // Both buffers sit in the queue, so this rent has to wait. It runs on its own thread to
        // keep the test from blocking.
        var worker = new Thread(() => { if (queue.TryRent(generation, out _)) rented.Set(); });
        worker.Start();
        Assert.False(rented.Wait(100));

        queue.TryTake(out _, out var taken);
        queue.Recycle(taken);
        Assert.True(rented.Wait(2000));
        worker.Join();
    }

    [Fact]
    public void Closing_wakes_a_waiting_worker_for_good()
    {
        var queue = new VideoFrameQueue(frameBytes: 16, capacity: 2);
        queue.WaitForStart(-1, out var generation, out _);
        // Starts as true, so the false checked below can only have been written by the worker.
        var result = true;
        // There is no start newer than this generation, so only Close can end the wait.
        var worker = new Thread(() => result = queue.WaitForStart(generation, out _, out _));
        worker.Start();
        Thread.Sleep(50);
        queue.Close();
        Assert.True(worker.Join(2000));
        Assert.False(result);
        Assert.False(queue.TryRent(generation, out _));
    }

    /// <summary>
    /// A frame settles when it is queued or lies at or past the end. With an end index of 8, frame
    /// 7 is still to come, so asking for it gives false.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 6 }, null, 6, true)]
    [InlineData(new[] { 5, 6 }, null, 7, false)]
    [InlineData(new int[0], 7, 7, true)]    // the video ended before frame 7: nothing to wait for
    [InlineData(new int[0], 8, 7, false)]
    public void Settles_tells_whether_a_frame_is_there_or_will_never_come(int[] queued, int? endIndex, int asked, bool settles)
    {
        var queue = new VideoFrameQueue(frameBytes: 16, capacity: 4);
        // Restarting before the first WaitForStart makes the worker's first start begin at frame
        // 5, matching the queued indices.
        queue.Restart(5);
        queue.WaitForStart(-1, out var generation, out _);
        foreach (var i in queued)
        {
            queue.TryRent(generation, out var buffer);
            queue.Add(generation, i, buffer);
        }
        if (endIndex is { } end) queue.MarkEnd(generation, end);
        Assert.Equal(settles, queue.Settles(asked));
    }
    [Fact]
    public async Task After_a_restart_of_a_full_queue_the_worker_can_fill_it_again()
    {
        var queue = new VideoFrameQueue(frameBytes: 16, capacity: 3);
        queue.WaitForStart(-1, out var first, out _);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(queue.TryRent(first, out var buffer));
            queue.Add(first, i, buffer);
        }

        queue.Restart(10);

        queue.WaitForStart(first, out var second, out _);
        // Runs as a task because a rent that finds no buffer blocks, and would hang the test if
        // called here.
        var refill = Task.Run(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A refused rent ends the loop with the count so far, which the last assertion
                // compares with 3.
                if (!queue.TryRent(second, out var buffer)) return i;
                queue.Add(second, 10 + i, buffer);
            }
            return 3;
        });
        // WhenAny returns whichever task finished first, so this is true only if the refill beat
        // the ten second limit.
        var filled = await Task.WhenAny(refill, Task.Delay(TimeSpan.FromSeconds(10))) == refill;
        queue.Close(); // frees a worker still waiting for a buffer
        Assert.True(filled, "the worker found no buffer for the frames a restarted queue has room for");
        Assert.Equal(3, await refill);
    }
}
