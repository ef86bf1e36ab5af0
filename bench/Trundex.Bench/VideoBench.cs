/*
 * Encodes test videos with ffmpeg into a temporary folder, then measures decoding and playback
 * with them. The decoding part times ffmpeg and the two decoders in turn and compares them round
 * by round. With a display, PlayInWindow builds a one-object scene and hands DesktopHost a
 * PlaybackSource, which the host asks before each frame. That source gathers the figures from the
 * player, the presenter's textures and the GC, first over the minute and then over the repeated
 * clip, and ends the run by refusing a frame. The result is true only if the decoding ratios and,
 * when it ran, the playback met their limits.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Video;
using Trundex.Platform.Video;
using Trundex.Platform.Video.Libav;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// The video player: decoding throughput of 1080 x 1920 and 540 x 960 H.264 files through the
/// player's in-process decoder (and the child-process one it falls back to) against ffmpeg
/// decoding the same file to nothing, in the same run; then, with
/// a display, 60 s of a 30 fps video played in a hidden window on real time (pictures dropped or
/// shown out of order, time of the texture updates, managed allocations per frame in steady
/// playback) and memory over 10 plays in a row.
/// </summary>
internal static class VideoBench
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    /// <summary>
    /// Put before the arguments of each call: only errors are printed, existing files are
    /// overwritten, and standard input is left alone so ffmpeg cannot wait for a key.
    /// </summary>
    private static readonly string[] FfmpegQuiet = ["-v", "error", "-y", "-nostdin"];

    public static bool Run()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-bench-video-");
        try
        {
            Console.WriteLine();
            Console.WriteLine($"Video decoding: 300 frames (10 s at 30 fps) of testsrc2, H.264 veryfast, yuv420p; {DecodeRounds} rounds, each running the three in turn; medians, and the median of each round's ratio");
            Console.WriteLine("Each decoder is timed from being made (the file opened and read) to the last picture taken off its queue; ffmpeg as a whole process.");
            Console.WriteLine();
            Console.WriteLine("| size | ffmpeg to nothing (fps) | in-process decoder (fps) | child-process decoder (fps) | in-process to ffmpeg | child to ffmpeg |");
            Console.WriteLine("|-----:|------------------------:|-------------------------:|----------------------------:|---------------------:|----------------:|");
            var ok = true;
            foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
            {
                var file = Path.Combine(folder.FullName, $"{w}x{h}.mp4");
                // 10 s at 30 fps gives the 300 pictures that DecodeAll is told to take and that
                // the speeds divide by; change them together.
                Ffmpeg("-f", "lavfi", "-i", $"testsrc2=size={w}x{h}:rate=30:duration=10", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", file);
                // Warm-up: the file in the page cache, the code compiled, the libraries loaded.
                DecodeAll(() => new LibavVideoDecoder(new FfmpegTools(), file), 300);
                DecodeAll(() => new FfmpegVideoDecoder(new FfmpegTools(), file), 300);
                var (plain, inProcess, child) = (new List<double>(), new List<double>(), new List<double>());
                // In turns, so that a machine whose speed drifts (it is shared) weighs on all three alike.
                for (var round = 0; round < DecodeRounds; round++)
                {
                    plain.Add(Time(() => Ffmpeg("-i", file, "-f", "null", "-")));
                    inProcess.Add(DecodeAll(() => new LibavVideoDecoder(new FfmpegTools(), file), 300));
                    child.Add(DecodeAll(() => new FfmpegVideoDecoder(new FfmpegTools(), file), 300));
                }
                // Seconds over seconds, so above 1 means faster than ffmpeg: 1.0 s for ffmpeg and
                // 1.25 s for the decoder give 0.8. Dividing within a round cancels drift that a
                // ratio of two medians would keep.
                var ours = Median(plain.Zip(inProcess, (p, o) => p / o));
                var children = Median(plain.Zip(child, (p, o) => p / o));
                // Speed is pictures over median seconds: 1.5 s for 300 pictures prints 200.
                Console.WriteLine(string.Create(C, $"| {w} x {h} | {300 / Median(plain),23:0} | {300 / Median(inProcess),24:0} | {300 / Median(child),27:0} | {ours,20:0.00} | {children,15:0.00} |"));
                // Both sizes must reach 0.9 of ffmpeg's speed. The child-process ratio is printed
                // but does not affect the result.
                ok &= ours >= 0.9;
            }
            Console.WriteLine();
            Console.WriteLine("Load: " + Load());
            // Checked before the playback files are encoded, so a machine without a display skips
            // that work and returns the decoding verdict alone.
            if (!DesktopWindow.DisplayAvailable)
            {
                Console.WriteLine();
                Console.WriteLine("Playback in a window: skipped, no display.");
                return ok;
            }
            var minute = Path.Combine(folder.FullName, "minute.mp4");
            Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=540x960:rate=30:duration=60", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", minute);
            var clip = Path.Combine(folder.FullName, "clip.mp4");
            Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=540x960:rate=30:duration=2", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", clip);
            // The playback call stands first so that it still runs and prints its table when
            // decoding has missed its limit.
            return PlayInWindow(minute, clip) && ok;
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Seconds from the decoder being made to the last of <paramref name="frames"/> pictures taken off its queue.</summary>
    private static double DecodeAll(Func<IVideoDecoder> open, int frames)
    {
        // Started before open() so that making the decoder and opening the file count as well.
        var watch = Stopwatch.StartNew();
        using var decoder = open();
        while (decoder.State == VideoDecoderState.Opening) Thread.Sleep(1);
        // Leaving Opening for anything but Ready is a failure, and Problem carries its reason.
        if (decoder.State != VideoDecoderState.Ready) throw new InvalidOperationException(decoder.Problem);
        var queue = decoder.Frames!;
        var taken = 0;
        // An empty queue is either waiting or finished. EndIndex tells them apart: if it is 290
        // and 290 pictures were taken, the loop throws instead of sleeping forever for the missing
        // 10.
        while (taken < frames)
        {
            if (queue.TryTake(out _, out var pixels))
            {
                // Each buffer goes back to the queue at once; the pixels are not used after this.
                queue.Recycle(pixels);
                taken++;
            }
            else if (queue.EndIndex is { } end && end <= taken) throw new InvalidOperationException($"Only {taken} frames came.");
            else Thread.Sleep(1); // as the app's main thread does: it takes pictures once a frame and does not spin
        }
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>The machine's load averages and core count, as uptime gives them.</summary>
    private static string Load()
    {
        // The first three fields of the file are the load averages. Where it does not exist, as
        // outside Linux, the read throws an IOException and the text is "unknown".
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" over 1, 5 and 15 minutes ({Environment.ProcessorCount} cores)"; }
        catch (IOException) { return "unknown"; }
    }

    private static bool PlayInWindow(string minute, string clip)
    {
        // Filled in when the scene is built, which is why PlaybackSource gets a function that
        // reads this variable rather than the player itself.
        NativeVideoPlayer player = null!;
        var driver = new TestDriver(new SceneDefinition("video", scene =>
            {
                var camera = scene.CreateObject("Main Camera");
                camera.Tag = Camera.MainTag;
                camera.Transform.Position = new Vector3(0, 0, 10);
                var cam = camera.AddComponent<Camera>();
                cam.Orthographic = true;
                cam.OrthographicSize = 2.6f;
                var screen = scene.CreateObject("Screen");
                var surface = screen.AddComponent<MeshRenderer>();
                // The quad is 5.2 high, twice the orthographic size, and 2.925 wide, which is 5.2
                // x 540 / 960, so it has the shape of both the video and the window.
                surface.Mesh = Quad(2.925f, 5.2f);
                surface.SharedMaterial = new Material("video", Color.White) { Unlit = true };
                player = screen.AddComponent<NativeVideoPlayer>();
                player.source = minute;
            }));
        var runtime = driver.Runtime;
        // PlaybackSource fetches this same service in its second phase to learn whether decoding
        // is being waited for.
        runtime.Services.Set(new PlatformPreparations());
        runtime.Services.Set<IVideoDecoders>(new LibavVideoDecoders(AppContext.BaseDirectory));
        var host = new DesktopHost(runtime, new WindowOptions { Width = 540, Height = 960, Hidden = true });
        driver.Start();
        // With vertical sync off, this target sets the pace: 60 frames a second on a 30 fps video,
        // so a picture normally stays for two frames.
        runtime.App.TargetFrameRate = 60;
        runtime.App.VSyncCount = 0;
        var source = new PlaybackSource(runtime, host, () => player, clip);
        // Returns once the source refuses a frame; the figures below are complete only then.
        host.Run(source);

        var p = source;
        Console.WriteLine();
        Console.WriteLine("Playback of a 60 s, 30 fps, 540 x 960 video in a hidden window at 60 frames a second on real time");
        Console.WriteLine();
        Console.WriteLine("| pictures | shown | dropped | out of order | updates in place | update ms (mean / max) | steady frames | bytes/frame (main) | bytes/frame (process) |");
        Console.WriteLine("|---------:|------:|--------:|-------------:|-----------------:|-----------------------:|--------------:|-------------------:|----------------------:|");
        Console.WriteLine(string.Create(C, $"| {p.FrameCount,8} | {p.Distinct,5} | {p.Dropped,7} | {p.OutOfOrder,12} | {p.Updates,16} | {p.MeanUpdateMs,10:0.000} / {p.MaxUpdateMs,9:0.000} | {p.SteadyFrames,13} | {p.MainBytes,18:0.##} | {p.ProcessBytes,21:0.##} |"));
        Console.WriteLine();
        Console.WriteLine($"Memory after each of {PlaybackSource.PlayCount} plays in a row of a 2 s clip (GC heap after a full collection / memory the GC holds / working set), MB:");
        Console.WriteLine("    " + string.Join("  ", p.Memory.Select(m => string.Create(C, $"{m.Heap / 1048576.0:0.0}/{m.Committed / 1048576.0:0}/{m.WorkingSet / 1048576.0:0}"))));
        // Only dropped pictures, order and the mean update time decide the result; allocations and
        // memory are printed for reading.
        return p.Dropped == 0 && p.OutOfOrder == 0 && p.MeanUpdateMs < 1;
    }

    /// <summary>
    /// Real-time frames while the minute plays, measuring each frame; then ten plays of the clip on
    /// a fixed frame time with the clock held for decoding, as a script runs them.
    /// </summary>
    private sealed class PlaybackSource(Runtime runtime, DesktopHost host, Func<NativeVideoPlayer> player, string clip) : IFrameSource
    {
        /// <summary>
        /// Handed out instead of the real input and cleared before each frame, so keys or the
        /// pointer cannot disturb playback.
        /// </summary>
        private readonly InputFrame _none = new();
        /// <summary>
        /// One entry per measured frame, about 3600 for a minute at 60 a second. The capacity, like
        /// that of the list below, leaves room so that growing the list does not show up in the
        /// allocation figures.
        /// </summary>
        private readonly List<int> _shown = new(4000);
        private readonly List<double> _updateMs = new(2000);
        /// <summary>
        /// _lastUpdates and _lastUpdateTime hold the presenter's running totals from the previous
        /// call; the difference gives the updates of one frame.
        /// </summary>
        private long _mainBytes, _processBytes, _lastUpdates;
        private TimeSpan _lastUpdateTime;
        /// <summary>
        /// _phase is 0 during the minute and 1 during the clip plays. _plays counts clips started,
        /// and _frames counts only frames in which the player was prepared.
        /// </summary>
        private int _phase, _plays, _frames;
        /// <summary>
        /// The environment variable replaces the default of 10; 0 ends the run before the first
        /// clip.
        /// </summary>
        public static readonly int PlayCount = int.TryParse(Environment.GetEnvironmentVariable("TRUNDEX_BENCH_PLAYS"), out var n) ? n : 10;
        private long _startMain, _startProcess;

        public int FrameCount { get; private set; }
        /// <summary>
        /// A picture held over several frames counts once.
        /// </summary>
        public int Distinct => _shown.Distinct().Count();
        public int Dropped { get; private set; }
        public int OutOfOrder { get; private set; }
        public long Updates { get; private set; }
        public double MeanUpdateMs => _updateMs.Count == 0 ? 0 : _updateMs.Average();
        public double MaxUpdateMs => _updateMs.Count == 0 ? 0 : _updateMs.Max();
        public int SteadyFrames { get; private set; }
        /// <summary>
        /// Average per steady frame, or 0 if playback never reached the steady stretch.
        /// </summary>
        public double MainBytes => SteadyFrames == 0 ? 0 : (double)_mainBytes / SteadyFrames;
        public double ProcessBytes => SteadyFrames == 0 ? 0 : (double)_processBytes / SteadyFrames;
        public List<(long Heap, long Committed, long WorkingSet)> Memory { get; } = new();

        /// <summary>
        /// Called before a frame runs, so what it reads is the state the previous frame left.
        /// Returning false ends the host's loop.
        /// </summary>
        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            input = _none;
            _none.Clear();
            var p = player();
            if (_phase == 0) return Minute(p, realDelta, out delta);
            return Plays(p, out delta);
        }

        private bool Minute(NativeVideoPlayer p, float realDelta, out float delta)
        {
            delta = realDelta;
            var textures = host.Presenter.Textures;
            if (p.isPrepared)
            {
                // The 30 is the rate the file was encoded with. Rounding absorbs a slightly
                // inexact duration: 59.99 s gives 1799.7 and so 1800 pictures.
                FrameCount = (int)Math.Round(p.duration * 30);
                var index = p.Playback!.ShownFrame;
                // Compared with the last entry: after picture 10, another 10 or an 11 is normal, 9
                // counts as out of order, and 14 adds 3 dropped pictures (11, 12 and 13).
                if (_shown.Count > 0 && index < _shown[^1]) OutOfOrder++;
                if (_shown.Count > 0 && index > _shown[^1] + 1) Dropped += index - _shown[^1] - 1;
                _shown.Add(index);
                var updates = textures.InPlaceUpdates - _lastUpdates;
                // Averaged over the updates since the last call, so two updates taking 1.2 ms
                // together enter as 0.6. Frames without an update add nothing and do not pull the
                // mean down.
                if (updates > 0) _updateMs.Add((textures.InPlaceUpdateTime - _lastUpdateTime).TotalMilliseconds / updates);
                Updates += updates;
                _frames++;
                // Steady playback: from 5 s in until 5 s before the end.
                if (_frames == 300) { _startMain = GC.GetAllocatedBytesForCurrentThread(); _startProcess = GC.GetTotalAllocatedBytes(true); SteadyFrames = 0; }
                else if (_frames > 300 && p.seek < p.duration - 5)
                {
                    // The byte totals are recomputed from the readings at frame 300, not summed,
                    // so they span the same frames as SteadyFrames, including the work between two
                    // calls.
                    SteadyFrames++;
                    _mainBytes = GC.GetAllocatedBytesForCurrentThread() - _startMain;
                    _processBytes = GC.GetTotalAllocatedBytes(true) - _startProcess;
                }
            }
            // Stored even while the player is not prepared, so that earlier updates are not
            // charged to the first measured frame.
            _lastUpdates = textures.InPlaceUpdates;
            _lastUpdateTime = textures.InPlaceUpdateTime;
            // Stopped and within 1 ms of the end, so that a player not yet started or halted
            // midway does not end the phase.
            if (p.isPrepared && !p.isPlaying && p.seek >= p.duration - 0.001f)
            {
                // Pictures after the last one shown have no later entry to reveal them: with 1800
                // pictures and 1790 shown last, 9 are added. The player's own count of skipped
                // frames is added too.
                Dropped += Math.Max(0, FrameCount - 1 - _shown[^1]) + (int)p.Playback!.FramesSkipped;
                _phase = 1;
                // The clip plays run on a fixed frame time, so the target is raised far out of
                // reach to keep real-time pacing from slowing them.
                runtime.App.TargetFrameRate = 100_000;
            }
            return true;
        }

        private bool Plays(NativeVideoPlayer p, out float delta)
        {
            // While a preparation is waited for, the frame gets zero time so the scene's clock
            // stands still, and the short sleep leaves the processor to the decoding.
            var held = runtime.Services.Get<PlatformPreparations>().IsWaiting;
            delta = held ? 0 : 1f / 60;
            if (held) Thread.Sleep(1);
            // True on the first call, which starts the first clip, and afterwards whenever a clip
            // has played out.
            if (_plays == 0 || (p.isPrepared && !p.isPlaying))
            {
                if (_plays > 0)
                {
                    // Finalizers run between this collection and the one GetTotalMemory(true)
                    // makes, so memory they release is not counted as still in use.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Memory.Add((GC.GetTotalMemory(true), GC.GetGCMemoryInfo().TotalCommittedBytes, Process.GetCurrentProcess().WorkingSet64));
                }
                // Tested after the reading, so the last play is recorded too: 10 plays give 10
                // readings, and the eleventh arrival here ends the run.
                if (_plays == PlayCount) return false;
                _plays++;
                p.source = clip;
            }
            return true;
        }
    }

    /// <summary>
    /// Centred on the origin in the plane z = 0, with corners running counter-clockwise from the
    /// bottom left and two triangles sharing the diagonal from corner 0 to corner 2. The texture's
    /// v is 1 at the bottom and 0 at the top, so the first row of pixels lands on the upper edge.
    /// </summary>
    private static Mesh Quad(float width, float height)
    {
        var (w, h) = (width / 2, height / 2);
        var mesh = new Mesh("quad");
        var n = Axis.Z;
        mesh.Set(new[] { new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0) },
            new[] { n, n, n, n }, [0, 1, 2, 0, 2, 3],
            new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
        return mesh;
    }

    /// <summary>
    /// Zero, a negative number or text that is not a number gives 7, so Median always has a value
    /// to work on.
    /// </summary>
    private static readonly int DecodeRounds = int.TryParse(Environment.GetEnvironmentVariable("TRUNDEX_BENCH_DECODE_ROUNDS"), out var n) && n > 0 ? n : 7;

    /// <summary>
    /// Needs at least one value. An even count takes the mean of the middle two: 2, 4, 6, 9 gives
    /// 5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Wall-clock seconds, so for ffmpeg the start and exit of the process are included.
    /// </summary>
    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    private static void Ffmpeg(params string[] args)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in FfmpegQuiet.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started.");
        // Read to the end before waiting: a child blocked on a full error pipe would never exit. A
        // non-zero exit code throws with this text, so a failed encode stops the benchmark at
        // once.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {errors}");
    }
}
