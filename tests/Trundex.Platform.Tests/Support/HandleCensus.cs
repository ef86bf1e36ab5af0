using System.Diagnostics;
using System.Runtime;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// Counts the descriptors and child processes an action leaves behind, with the collector held off
/// while it runs: a pipe left open is closed by its finaliser once the collector runs, so no
/// collection may hide one. Run the action once before, so that what the process keeps for every
/// later child (the child-exit signal pipe, the launching thread) is open already.
/// </summary>
public static class HandleCensus
{
    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    /// <param name="action">The work to count after.</param>
    /// <param name="after">How the failure messages name the work ("the seeks").</param>
    /// <param name="heldBytes">What the action may allocate with the collector held off.</param>
    public static void AssertNothingLeftBy(Action action, string after, long heldBytes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var descriptors = OpenDescriptors();
        var children = ChildProcessCensus.All();
        Assert.True(GC.TryStartNoGCRegion(heldBytes), "the collector could not be held off");
        int left;
        try
        {
            action();
            // Not more than before: a child of an earlier test may still end meanwhile.
            var processes = ChildProcessCensus.All();
            Assert.True(processes <= children, $"{processes - children} more child processes after {after} ({children} before)");
            // A pipe's reader on the thread pool may let go of its end a moment after the process is gone.
            for (var watch = Stopwatch.StartNew(); OpenDescriptors() > descriptors && watch.Elapsed < TimeSpan.FromSeconds(5);) Thread.Sleep(20);
            left = OpenDescriptors();
            Assert.True(GCSettings.LatencyMode == GCLatencyMode.NoGCRegion, "the collector ran after all: the count proves nothing");
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        Assert.True(left <= descriptors, $"{left - descriptors} more descriptors open after {after} ({descriptors} before)");
    }
}
