using System.Diagnostics;
using Trundex.App.Hosting;
using Trundex.Engine.Input;

namespace Trundex.Bench;

/// <summary>
/// Steady frames in the headless host: a warm-up (until the scene has settled and the JIT has
/// promoted the hot methods), then frames measured one by one for time and managed allocation.
/// The input of each frame is cleared and handed to <c>fill</c> with the frame's number.
/// </summary>
internal static class SteadyFrames
{
    public sealed record Measured(long[] Ticks, long[] Allocated, long Total, int Gen0);

    /// <returns>The number of the next frame.</returns>
    public static int WarmUp(HeadlessHost host, InputFrame input, Action<int, InputFrame> fill, int frames, double seconds)
    {
        var frame = 0;
        var watch = Stopwatch.StartNew();
        for (; frame < frames || watch.Elapsed.TotalSeconds < seconds; frame++) Step(host, input, fill, frame);
        return frame;
    }

    public static Measured Measure(HeadlessHost host, InputFrame input, Action<int, InputFrame> fill, int firstFrame, int frames, LineCounter lines, AllocationTracer? tracer)
    {
        var ticks = new long[frames];
        var allocated = new long[frames];
        lines.Counting = true;
        if (tracer is not null) tracer.Recording = true;
        var gen0 = GC.CollectionCount(0);
        var totalBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            input.Clear();
            fill(firstFrame + i, input);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(input);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - totalBefore;
        gen0 = GC.CollectionCount(0) - gen0;
        lines.Counting = false;
        if (tracer is not null) tracer.Recording = false;
        return new Measured(ticks, allocated, total, gen0);
    }

    private static void Step(HeadlessHost host, InputFrame input, Action<int, InputFrame> fill, int frame)
    {
        input.Clear();
        fill(frame, input);
        host.Step(input);
    }
}
