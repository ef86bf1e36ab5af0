using System.Diagnostics;
using System.Runtime;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>Seeking starts a new ffmpeg each time; every earlier one and its pipes must be gone. Alone, so that the counts are this test's own.</summary>
[Collection(DescriptorCountCollection.Name)]
public sealed class DecoderHandleTests
{
    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    [Fact]
    public void Eight_seeks_mid_decode_and_a_dispose_leave_no_descriptor_and_no_process()
    {
        var tools = new FfmpegTools();
        // The first decoder opens what the process keeps for every later child (the child-exit signal pipe, the launching thread).
        SeekAndDispose(tools, seeks: 1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var descriptors = OpenDescriptors();
        var children = ChildProcessCensus.All();
        // A pipe left open is closed by its finaliser once the collector runs: no collection may hide one here.
        // The seeks take some 40 MB (most of it in starting the processes).
        Assert.True(GC.TryStartNoGCRegion(256 << 20), "the collector could not be held off");
        int after;
        try
        {
            SeekAndDispose(tools, seeks: 8);
            // Not more than before: a child of an earlier test may still end meanwhile.
            var left = ChildProcessCensus.All();
            Assert.True(left <= children, $"{left - children} more child processes after the seeks ({children} before)");
            // A pipe's reader on the thread pool may let go of its end a moment after the process is gone.
            for (var watch = Stopwatch.StartNew(); OpenDescriptors() > descriptors && watch.Elapsed < TimeSpan.FromSeconds(5);) Thread.Sleep(20);
            after = OpenDescriptors();
            Assert.True(GCSettings.LatencyMode == GCLatencyMode.NoGCRegion, "the collector ran after all: the count proves nothing");
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        Assert.True(after <= descriptors, $"{after - descriptors} more descriptors open after the seeks ({descriptors} before)");
    }

    /// <summary>
    /// Opens the minute-long video, and seeks once each time ffmpeg is mid-decode: the first pictures
    /// from the new place are queued, and the rest wait in the pipe behind them.
    /// </summary>
    private static void SeekAndDispose(FfmpegTools tools, int seeks)
    {
        using var decoder = new FfmpegVideoDecoder(tools, TestVideos.Long);
        WaitFor(() => decoder.State != VideoDecoderState.Opening, "the video to open");
        Assert.True(decoder.State == VideoDecoderState.Ready, decoder.Problem);
        var frames = decoder.Frames!;
        WaitFor(() => frames.Settles(frames.Capacity - 1), "the queue to fill from the start");
        for (var i = 0; i < seeks; i++)
        {
            var start = i % 2 == 0 ? 1200 - 90 * i : 60 + 45 * i;
            frames.Restart(start);
            WaitFor(() => frames.Settles(start + frames.Capacity - 1), $"the queue to fill from frame {start}");
            Assert.True(frames.TryPeek(out var first) && first == start, $"the queue begins at {first}, not at {start}");
            Assert.Equal(1, ChildProcessCensus.Ffmpeg());
        }
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        for (var watch = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Still waiting for {what}.");
    }
}
