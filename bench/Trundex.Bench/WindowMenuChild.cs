using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// The menu through the desktop host in a hidden window, in a process of its own: managed bytes
/// allocated per whole loop turn (input read, frame, drawing, showing) and the time of a turn,
/// which here includes software rendering. Pacing is lifted so frames follow each other at once.
/// </summary>
internal static class WindowMenuChild
{
    public const string ResultPrefix = "WINDOWMENU ";

    public static int Run(int warmupFrames, int frames, bool traceAllocations)
    {
        using var tracer = traceAllocations ? new AllocationTracer() : null;
        using var driver = TestDriver.App(new AppDriverOptions { Scene = SceneNames.Menu, KeepLog = false, Start = false });
        var runtime = driver.Runtime;
        var host = new DesktopHost(runtime, new WindowOptions { Hidden = true });
        driver.StartApp();
        runtime.App.TargetFrameRate = 100_000;
        runtime.App.VSyncCount = 0;
        var source = new MeasuringSource(runtime, warmupFrames, frames, tracer);
        host.Run(source);
        if (runtime.Scenes.ActiveScene.Name != SceneNames.Menu) throw new InvalidOperationException($"The frames ran in '{runtime.Scenes.ActiveScene.Name}', not in the menu.");
        var ms = source.Ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        Console.WriteLine(ResultPrefix + string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} bytes={(double)source.Allocated.Sum() / frames:0.##} allocframes={source.Allocated.Count(b => b > 0)} max={source.Allocated.Max()} gen0={source.Gen0} median={FrameStats.Percentile(ms, 0.5):0.000} p99={FrameStats.Percentile(ms, 0.99):0.000}"));
        foreach (var (type, bytes) in tracer?.Top(12) ?? []) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated ~{bytes,10:N0} B  {type}"));
        return 0;
    }

    /// <summary>Fixed 1/60 s frames with no input; measures from one call to the next, so each span is one whole loop turn.</summary>
    private sealed class MeasuringSource(Runtime runtime, int warmupFrames, int frames, AllocationTracer? tracer) : IFrameSource
    {
        private readonly InputFrame _none = new();
        private int _calls;
        private long _bytes;
        private long _stamp;
        private int _gen0;

        public long[] Allocated { get; } = new long[frames];

        public long[] Ticks { get; } = new long[frames];

        public int Gen0 { get; private set; }

        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var stamp = Stopwatch.GetTimestamp();
            var measured = _calls - warmupFrames - 1;
            if (measured >= 0 && measured < frames)
            {
                Allocated[measured] = bytes - _bytes;
                Ticks[measured] = stamp - _stamp;
            }
            if (measured == frames - 1) Gen0 = GC.CollectionCount(0) - _gen0;
            if (_calls == warmupFrames)
            {
                _gen0 = GC.CollectionCount(0);
                if (tracer is not null) tracer.Recording = true;
            }
            _calls++;
            delta = 1f / 60;
            input = _none;
            _none.Clear();
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            _stamp = Stopwatch.GetTimestamp();
            return measured < frames - 1 && !runtime.App.QuitRequested;
        }
    }
}
