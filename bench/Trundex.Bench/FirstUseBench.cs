using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.Bench;

/// <summary>
/// A tour of every scene and every first use through the app's own set-up and desktop host, in a
/// hidden 540 x 960 window, in this fresh process (so every first use is a first use): the opening,
/// the menu, the AR scene with the torch, each step of the ceiling lamp, the head lamps, the hand
/// brake, braking and driving, the doors, each view, a capture and its preview, the share sheet,
/// the way back, "vehicle Ar_place", "AllDemo" and from there "Arcar". Each whole loop turn is
/// timed (the frame, drawing on the software renderer and showing it; pacing lifted); frames over
/// 100 ms are counted and named by the step of the tour they fell in, apart for the frames behind
/// a loading screen (the opening and "Start", where the drawing warms up what later scenes need and
/// a slow frame is allowed) and for the running app. The goal is none in the running app.
/// </summary>
internal static class FirstUseBench
{
    private const double HitchMs = 100;

    /// <summary>The path of the hitch first reported: from the opening straight to "AllDemo" and on to "Arcar".</summary>
    private static readonly (string Step, string? Script, string? Scene)[] ShortTour =
    [
        ("opening to the menu", "wait 8", null),
        ("to AllDemo", "wait 1", SceneNames.FeatureMenu),
        ("AllDemo: Drive in the room (Arcar)", "tap \"Arcar\"\nwait 2\ntap \"Location\"\nwait 2", null),
        ("Arcar: drive mode, lamps, hand brake", "tap \"Drive Mode\"\nwait 0.5\nkey L\nwait 0.5\nkeydown Space\nwait 0.5\nkeyup Space\nwait 0.5", null),
    ];

    private static readonly (string Step, string? Script, string? Scene)[] FullTour =
    [
        ("opening to the menu", "wait 8", null),
        ("menu: next vehicle", "tap \"next\"\nwait 0.5", null),
        ("menu to the AR scene", "tap \"Select\"\nwait 2", null),
        ("start placement", "tap \"Location\"\nwait 3", null),
        ("tools, place", "tap \"Controls\"\nwait 0.5\ntap \"Place\"\nwait 0.5", null),
        ("torch on and off", "key T\nwait 0.5\nkey T\nwait 0.5", null),
        ("ceiling lamp 60 %", "key G\nwait 0.5", null),
        ("ceiling lamp 30 %", "key G\nwait 0.5", null),
        ("ceiling lamp 10 %", "key G\nwait 0.5", null),
        ("ceiling lamp off", "key G\nwait 0.5", null),
        ("ceiling lamp full", "key G\nwait 0.5", null),
        ("head lamps on and off", "key L\nwait 0.5\nkey L\nwait 0.5", null),
        ("drive mode", "tap \"Drive Mode\"\nwait 0.5", null),
        ("hand brake", "keydown Space\nwait 0.5\nkeyup Space\nwait 0.5", null),
        ("brake and reverse", "keydown DownArrow\nwait 1\nkeyup DownArrow\nwait 0.3", null),
        ("forward", "keydown UpArrow\nwait 1\nkeyup UpArrow\nwait 0.3", null),
        ("head lamps and brake lamps together", "key L\nkeydown Space\nwait 0.5\nkeyup Space\nkey L\nwait 0.5", null),
        ("doors", "key O\nwait 1\nkey O\nwait 1", null),
        ("chase view", "key V\nwait 0.7", null),
        ("driver's seat view", "key V\nwait 0.7", null),
        ("AR view again", "key V\nwait 0.7", null),
        ("tools again", "tap \"Drive Mode\"\nwait 0.5", null),
        ("capture and preview", "tap \"Capture\"\nwait 2.5", null),
        ("share sheet", "tap \"Share Picture\"\nwait 1\ntap \"Share: Cancel\"\nwait 0.5", null),
        ("exit panel, back to the menu", "key Escape\nwait 0.7\ntap \"Menu\"\nwait 4", null),
        ("menu to the AR scene again", "tap \"Select\"\nwait 2", null),
        // The start hint covers the screen: it is tapped away before the bar's buttons can be reached.
        ("start placement again", "tap \"Location\"\nwait 3", null),
        ("to the floor: vehicle Ar_place", "tap \"Place On Floor\"\nwait 2\ntap \"Location\"\nwait 2", null),
        ("to AllDemo", "wait 1", SceneNames.FeatureMenu),
        ("AllDemo: Drive in the room (Arcar)", "tap \"Arcar\"\nwait 2\ntap \"Location\"\nwait 2", null),
    ];

    public const string ResultPrefix = "FIRSTUSE ";

    /// <summary>Runs the tour in a fresh child process with the GL driver's shader cache off, so that nothing compiled by an earlier run helps.</summary>
    /// <param name="shortTour">Only the way from the opening through "AllDemo" to "Arcar".</param>
    public static bool Run(bool shortTour)
    {
        var result = ChildRun.Run(Program.ChildFirstUseMode, ResultPrefix,
            () => shortTour ? ["--scene", SceneNames.FeatureMenu] : [],
            environment: new Dictionary<string, string> { ["MESA_SHADER_CACHE_DISABLE"] = "true" });
        foreach (var line in result.OtherLines) Console.WriteLine(line);
        var v = result.Values;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-use: {v["frames"]:0} frames, {v["over100"]:0} over 100 ms in the running app (slowest {v["max"]:0.0} ms), {v["loadingOver100"]:0} behind a loading screen; goal: none over 100 ms in the running app at low load"));
        return v["over100"] == 0 && v["finished"] == 1;
    }

    public static int RunChild(bool shortTour)
    {
        var tour = shortTour ? ShortTour : FullTour;
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-first-use-");
        try
        {
            var links = new AppLinks();
            var log = new MemoryLogSink();
            var runtime = TrundexApp.CreateRuntime(new AppHostOptions { DataDir = dataDir.FullName, ConsoleLog = false, Links = links }, new MemorySettingsBackend(), log);
            var host = new DesktopHost(runtime, new WindowOptions { Hidden = true });
            TrundexApp.Start(runtime, null, links);
            var source = new TourSource(runtime, host.Presenter, TrundexApp.DataFolderOf(dataDir.FullName), tour);
            host.Run(source);

            var frames = source.Frames;
            Console.WriteLine($"First use: {frames.Count} frames over a tour of {tour.Length} steps; machine load {LoadAverage()}.");
            Console.WriteLine($"{"step",-40} {"frames",7} {"median",8} {"max",8} {">100ms",7}");
            foreach (var group in frames.GroupBy(f => f.Step))
            {
                var ms = group.Select(f => f.Ms).Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{group.Key,-40} {ms.Length,7} {FrameStats.Percentile(ms, 0.5),8:0.0} {ms[^1],8:0.0} {ms.Count(m => m > HitchMs),7}"));
            }
            var behind = frames.Where(BehindLoadingScreen).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Behind a loading screen: {behind.Count} frames, {behind.Sum(f => f.Ms) / 1000:0.0} s in all; in \"{SceneNames.Start}\" {behind.Where(f => f.Scene == SceneNames.Start).Sum(f => f.Ms) / 1000:0.0} s"));
            Console.WriteLine("Warmed behind the loading screen: " + host.Presenter.WarmUpPlan);
            var hitches = frames.Where(f => f.Ms > HitchMs).ToList();
            var running = frames.Where(f => !BehindLoadingScreen(f)).ToList();
            var loadingHitches = hitches.Count(BehindLoadingScreen);
            var lines = log.Lines;
            Console.WriteLine($"Frames over {HitchMs:0} ms: {hitches.Count - loadingHitches} in the running app, {loadingHitches} behind a loading screen (\"{SceneNames.Splash}\", \"{SceneNames.Start}\"); {host.Presenter.WarmUpPairs} variants and drawing states warmed there, the warm-up {(host.Presenter.IsDone ? "done" : "not done")}");
            foreach (var f in hitches)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {f.Ms,7:0.0} ms  frame {f.Frame} in \"{f.Step}\", scene \"{f.Scene}\"{(BehindLoadingScreen(f) ? " (behind the loading screen)" : "")}{(f.Loading ? " (a scene preparing)" : "")}; shader variants made {f.VariantsMade} ({f.VariantsForAView} for a view), {f.VariantsWanted} still wanted"));
                foreach (var line in lines.Where(l => l.Frame == f.Frame).Take(4))
                    Console.WriteLine("      log: " + (line.Text.Length > 140 ? line.Text[..140] + "..." : line.Text));
            }
            var worst = running.Count > 0 ? running.MaxBy(f => f.Ms) : frames.MaxBy(f => f.Ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst: {worst.Ms:0.0} ms, frame {worst.Frame} in \"{worst.Step}\""));
            var errors = lines.Where(l => l.Level == LogLevel.Error).ToList();
            foreach (var e in errors.Take(5))
                Console.WriteLine($"  error in the log, frame {e.Frame} in \"{frames.FirstOrDefault(f => f.Frame >= e.Frame).Step}\": {e.Text}");
            Console.WriteLine(ResultPrefix + string.Create(CultureInfo.InvariantCulture,
                $"frames={frames.Count} over100={hitches.Count - loadingHitches} loadingOver100={loadingHitches} max={worst.Ms:0.0} errors={errors.Count} finished={(source.Finished ? 1 : 0)}"));
            return 0;
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    private static bool BehindLoadingScreen(TourFrame frame) => frame.Scene is SceneNames.Splash or SceneNames.Start;

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>One whole loop turn of the tour and what happened on it.</summary>
    private readonly record struct TourFrame(string Step, int Frame, double Ms, string Scene, bool Loading, int VariantsMade, int VariantsForAView, int VariantsWanted);

    /// <summary>Plays the tour's steps one after another and times each whole loop turn.</summary>
    private sealed class TourSource(Runtime runtime, Desktop.Rendering.RaylibPresenter presenter, Engine.Platform.DataFolder dataFolder, (string Step, string? Script, string? Scene)[] tour) : IFrameSource
    {
        private int _step = -1;
        private ScriptPlayer? _player;
        private long _stamp;
        private int _made, _madeForAView;

        public List<TourFrame> Frames { get; } = new();

        public bool Finished { get; private set; }


        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            var now = Stopwatch.GetTimestamp();
            if (_stamp != 0 && _step >= 0)
                Frames.Add(new TourFrame(tour[_step].Step, runtime.Clock.FrameCount, (now - _stamp) * 1000.0 / Stopwatch.Frequency, runtime.Scenes.ActiveScene.Name,
                    runtime.Scenes.IsLoadingInBackground, presenter.ShaderVariantsMade - _made, presenter.ShaderVariantsMadeForAView - _madeForAView, presenter.ShaderVariantsWanted));
            (_made, _madeForAView) = (presenter.ShaderVariantsMade, presenter.ShaderVariantsMadeForAView);
            runtime.App.TargetFrameRate = 100_000;
            runtime.App.VSyncCount = 0;
            input = realInput;
            delta = 0;
            while (_player is null or { IsFinished: true })
            {
                if (++_step >= tour.Length)
                {
                    Finished = true;
                    return false;
                }
                var (_, script, scene) = tour[_step];
                if (scene is not null) runtime.Scenes.Load(scene);
                _player = new ScriptPlayer(Script.Parse(script ?? ""), runtime, dataFolder);
            }
            var frame = new InputFrame();
            delta = _player.FillNextFrame(frame);
            input = frame;
            _stamp = Stopwatch.GetTimestamp();
            return true;
        }
    }
}
