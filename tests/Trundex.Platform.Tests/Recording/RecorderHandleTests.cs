using System.Diagnostics;
using System.Runtime;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Recording;

/// <summary>Each recording runs an ffmpeg of its own; once a recording is saved, it and its pipes must be gone. Alone, so that the counts are this test's own.</summary>
[Collection(DescriptorCountCollection.Name)]
public sealed class RecorderHandleTests
{
    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    [Fact]
    public void Five_recordings_saved_one_after_another_leave_no_descriptor_and_no_process()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Frames(5);
        // The first recording opens what the process keeps for every later child (the child-exit signal pipe, the launching thread).
        Record(host, 1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var descriptors = OpenDescriptors();
        var children = ChildProcessCensus.All();
        // A pipe left open is closed by its finaliser once the collector runs: no collection may hide one here.
        Assert.True(GC.TryStartNoGCRegion(200 << 20), "the collector could not be held off");
        int after;
        try
        {
            Record(host, 5);
            var left = ChildProcessCensus.All();
            Assert.True(left <= children, $"{left - children} more child processes after the recordings ({children} before)");
            for (var watch = Stopwatch.StartNew(); OpenDescriptors() > descriptors && watch.Elapsed < TimeSpan.FromSeconds(5);) Thread.Sleep(20);
            after = OpenDescriptors();
            Assert.True(GCSettings.LatencyMode == GCLatencyMode.NoGCRegion, "the collector ran after all: the count proves nothing");
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        Assert.True(after <= descriptors, $"{after - descriptors} more descriptors open after the recordings ({descriptors} before)");
        Assert.All(host.Results, r => Assert.Null(r.Problem));
    }

    private static void Record(RecordingHost host, int recordings)
    {
        for (var i = 0; i < recordings; i++)
        {
            host.Clock = host.Clock.AddMinutes(1);
            Assert.True(host.Recorder.Start());
            host.Frames(12);
            host.Recorder.Stop();
            host.WaitForFiles();
        }
    }
}
