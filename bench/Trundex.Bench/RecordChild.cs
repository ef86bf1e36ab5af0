using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Settings;
using Trundex.Platform.Recording;

namespace Trundex.Bench;

/// <summary>
/// The AR scene in a hidden window of a given size through the app's own set-up and desktop host,
/// paced to 30 frames a second on real time, in a process of its own: a phase not recording, a
/// phase recording (the app's recorder, ffmpeg and all), another phase not recording (those two at
/// most 30 s, however long the recording). Per phase the
/// frame rate reached and the loop turns; for the recording the main thread's time per recorded
/// frame (read-back and hand-off), the pictures dropped, and memory sampled as it goes.
/// </summary>
internal static class RecordChild
{
    public const string ResultPrefix = "RECORD ";

    public static int Run(int width, int height, double phaseSeconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-record-");
        try
        {
            var links = new AppLinks();
            var runtime = TrundexApp.CreateRuntime(new AppHostOptions { DataDir = dataDir.FullName, ConsoleLog = false, Links = links, Width = width, Height = height }, new MemorySettingsBackend());
            var host = new DesktopHost(runtime, new WindowOptions { Width = width, Height = height, Hidden = true, Resizable = false });
            TrundexApp.Start(runtime, SceneNames.Ar, links);
            runtime.App.TargetFrameRate = 30;
            runtime.App.VSyncCount = 0;
            var recorder = runtime.Services.Get<ScreenRecorder>();
            RecordingResult? result = null;
            recorder.Completed += r => result = r;
            var source = new PhasedSource(runtime, host.Presenter, recorder, phaseSeconds);
            host.Run(source);
            if (runtime.Scenes.ActiveScene.Name != SceneNames.Ar) throw new InvalidOperationException($"The frames ran in '{runtime.Scenes.ActiveScene.Name}', not in the AR scene.");
            if (result is null) throw new InvalidOperationException("The recording was not reported.");
            var c = CultureInfo.InvariantCulture;
            var off = (source.Phases[0].Fps + source.Phases[2].Fps) / 2;
            var mem = source.Memory;
            Console.WriteLine(ResultPrefix + string.Create(c,
                $"fpsOff={off:0.00} fpsOn={source.Phases[1].Fps:0.00} turnOff={source.Phases[0].MedianMs:0.00} turnOn={source.Phases[1].MedianMs:0.00} " +
                $"readMs={source.ReadMs:0.000} recorded={source.Recorded} frames={result.Frames} dropped={result.Dropped} seconds={result.Length.TotalSeconds:0.00} " +
                $"rssFirst={mem[0].Rss:0} rssLast={mem[^1].Rss:0} rssMax={mem.Max(m => m.Rss):0} heapFirst={mem[0].Heap:0.0} heapLast={mem[^1].Heap:0.0} heapMax={mem.Max(m => m.Heap):0.0} samples={mem.Count}"));
            Console.WriteLine("memory (s, RSS MiB, managed heap MiB): " + string.Join("; ", mem.Select(m => string.Create(c, $"{m.Seconds:0} {m.Rss:0} {m.Heap:0.0}"))));
            return 0;
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    private sealed record Phase(double Fps, double MedianMs);

    /// <summary>Real-time frames: the start hint tapped, a warm-up, then the three phases; no other input.</summary>
    private sealed class PhasedSource(Runtime runtime, RaylibPresenter presenter, ScreenRecorder recorder, double phaseSeconds) : IFrameSource
    {
        private const double WarmupSeconds = 3;
        private const double MemoryEverySeconds = 10;
        private readonly InputFrame _input = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<long> _turns = new();
        private int _calls;
        private int _phase = -1;
        private double _phaseStart;
        private long _last;
        private double _nextSample;
        private int _recordedAtStart;
        private long _ticksAtStart;

        public List<Phase> Phases { get; } = new();

        public List<(double Seconds, double Rss, double Heap)> Memory { get; } = new();

        public double ReadMs { get; private set; }

        public int Recorded { get; private set; }

        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            var now = _clock.Elapsed.TotalSeconds;
            var stamp = Stopwatch.GetTimestamp();
            if (_phase >= 0) _turns.Add(stamp - _last);
            _last = stamp;
            _calls++;
            _input.Clear();
            // A tap on the start hint (it covers the screen) brings the vehicle and the tools out.
            var centre = new System.Numerics.Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
            if (_calls == 2) _input.Add(InputEvent.Down(centre));
            if (_calls == 3) _input.Add(InputEvent.Up(centre));
            input = _input;
            delta = realDelta;

            if (_phase < 0 && now >= WarmupSeconds) Begin(0, now);
            else if (_phase >= 0 && now - _phaseStart >= (_phase == 1 ? phaseSeconds : Math.Min(phaseSeconds, 30)))
            {
                End(now);
                if (_phase == 2) return false;
                Begin(_phase + 1, now);
            }
            if (_phase == 1 && now >= _nextSample)
            {
                Memory.Add((now - _phaseStart, Environment.WorkingSet / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
                _nextSample += MemoryEverySeconds;
            }
            return !runtime.App.QuitRequested;
        }

        private void Begin(int phase, double now)
        {
            _phase = phase;
            _phaseStart = now;
            _turns.Clear();
            if (phase != 1) return;
            _recordedAtStart = presenter.RecordedFrames;
            _ticksAtStart = presenter.RecordingTicks;
            _nextSample = now;
            if (!recorder.Start()) throw new InvalidOperationException("The recording did not start.");
        }

        private void End(double now)
        {
            var ms = _turns.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
            Phases.Add(new Phase(_turns.Count / (now - _phaseStart), FrameStats.Percentile(ms, 0.5)));
            if (_phase != 1) return;
            Memory.Add((now - _phaseStart, Environment.WorkingSet / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
            Recorded = presenter.RecordedFrames - _recordedAtStart;
            ReadMs = Recorded == 0 ? 0 : (presenter.RecordingTicks - _ticksAtStart) * 1000.0 / Stopwatch.Frequency / Recorded;
            recorder.Stop();
        }
    }
}
