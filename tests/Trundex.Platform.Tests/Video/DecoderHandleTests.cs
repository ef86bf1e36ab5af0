using System.Diagnostics;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>Seeking starts a new ffmpeg each time; every earlier one and its pipes must be gone. Alone, so that the counts are this test's own.</summary>
[Collection(DescriptorCountCollection.Name)]
public sealed class DecoderHandleTests
{
    [Fact]
    public void Eight_seeks_mid_decode_and_a_dispose_leave_no_descriptor_and_no_process()
    {
        var tools = new FfmpegTools();
        SeekAndDispose(tools, seeks: 1);
        // The seeks take some 40 MB (most of it in starting the processes).
        HandleCensus.AssertNothingLeftBy(() => SeekAndDispose(tools, seeks: 8), "the seeks", 256 << 20);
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
