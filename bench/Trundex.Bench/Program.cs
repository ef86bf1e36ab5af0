using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;

namespace Trundex.Bench;

/// <summary>
/// Trundex benchmarks. Modes: "menu" (steady menu frames in the headless host: allocations and
/// engine time), "startup" (time to the first drawn frame; needs a display), "window-menu" (the
/// menu's allocations through the desktop host; needs a display), "all" (all three, the default;
/// the two that need a display are skipped without one). The child modes are the single runs in
/// processes of their own that "startup" and "window-menu" launch. "random-input" drives the app
/// with random input and checks that no component fails and no frame takes over 700 ms.
/// "capture-frame" compares the main thread's time of a screenshot frame at 1080 x 1920 with the
/// normal frames of the same run (needs a display). "record" records the AR scene at 720 x 1280 and
/// 1080 x 1920 against not recording in the same run (needs a display).
/// "ar" measures the AR scenes' steady frames in the headless host (allocations and engine time).
/// "ar-render" (needs a display) sets the AR scene's frame against a plain program of the drawing
/// library that draws the same meshes.
/// "driving" measures one fixed step of one vehicle and AR scene frames while driving.
/// "memory" (needs a display) sets the app's resident memory at the menu against a bare window's.
/// "video" measures the video player's decoding and, with a display, its playback in a window.
/// "first-use" (needs a display) tours every scene and first use and counts frames over 100 ms.
/// "recognition" measures picture detection with 10 and 100 targets, following a found picture,
/// and which distances and angles a picture is found from ("recognition-range": that table and the lag of a moving phone alone).
/// "ar-render-survey" (needs a display) says where the AR scene's frame goes: each mesh's shaded pixels, the lights reaching it, the time of each group.
/// "room-camera" (needs a display) sets the window's frame with the room's camera picture drawn for the tracker against without.
/// </summary>
internal static class Program
{
    public const string ChildBareMode = "child-bare-window";
    public const string ChildAppMode = "child-app";
    public const string ChildWindowMenuMode = "child-window-menu";
    public const string ChildArAppMode = "child-ar-app";
    public const string ChildArPlainMode = "child-ar-plain";
    public const string ChildBareMemoryMode = "child-bare-memory";
    public const string ChildFirstUseMode = "child-first-use";
    public const string ChildRecordMode = "child-record";
    public const string ChildArSurveyMode = "child-ar-survey";

    private const string Usage = """
        Usage: Trundex.Bench [all|menu|startup|memory|window-menu|random-input|capture-frame|record|ar|ar-render|ar-render-survey|driving|video|recognition|recognition-range|room-camera|first-use] [options]
          --frames N        measured menu frames (default 10000 headless, 1000 in the window)
          --warmup N        menu warm-up frames (default 600 headless, where it also lasts 2 s at least; 300 in the window)
          --trace-allocs    name the types a menu frame allocates (sampled about every 100 KB; slows the frames)
          --runs N          start-up runs of each kind (default 7)
          --scene NAME      start the app's start-up runs in this scene instead of the opening (the app's own processes: the menu); first-use --scene AllDemo: only the way through "AllDemo" to "Arcar"
          --published DIR   startup: also the app published there (scripts/run.sh publishes ReadyToRun to src/Trundex.Desktop/bin/Release/app)
          --opening         memory: along the normal opening (splash, loading screen, menu), 3 s after the menu loaded, by mapping; --runs N runs (default 3)
          --actions N       random-input: number of random actions (default 10000)
          --seed N          random-input: replay this seed
          --rounds N        ar-render: turns of app and plain program at each size (default 3)
          --multisampling on|off|both   ar-render: 4x multisampling in the app and the plain programs (default both, each judged against its like)
          --each-measure    ar-render: also the app with each of the renderer's measures turned off, and as it was before them
          --without LIST    ar-render: measures turned off (cull,order,variants,depthrange,prepass; ui hides the canvases)
          --seconds N       record: seconds of recording (default 20; 600 for ten minutes of memory); the phases around it last as long, at most 30 s
          --size WxH        record: only this window size
        """;

    private static int Main(string[] args)
    {
        var mainTimestamp = Stopwatch.GetTimestamp();
        var hasMode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal);
        var mode = hasMode ? args[0] : "all";
        var rest = hasMode ? args[1..] : args;
        if (!TryParse(rest, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        switch (mode)
        {
            case ChildBareMode: return StartupChild.RunBareWindow(options.Launch ?? mainTimestamp, mainTimestamp);
            case ChildBareMemoryMode: return StartupChild.RunBareFrames(options.Frames ?? 180);
            case ChildAppMode: return StartupChild.RunApp(options.Launch ?? mainTimestamp, mainTimestamp, options.Scene);
            case ChildWindowMenuMode: return WindowMenuChild.Run(options.WindowMenu.WarmupFrames, options.WindowMenu.Frames, options.TraceAllocations);
            case ChildArAppMode:
                return ArRenderChild.Run(options.Width, options.Height, options.ArRender.WarmupFrames, options.ArRender.Frames, Multisampling(options.ArRender.AppMultisampling), options.Dump, options.Without);
            case ChildArPlainMode:
                return PlainRenderChild.Run(options.Dump ?? throw new InvalidOperationException("--dump is needed."), options.Width, options.Height,
                    options.ArRender.WarmupFrames, options.ArRender.Frames, Multisampling(options.ArRender.AppMultisampling) ?? true, options.FixedLights);
            case ChildArSurveyMode:
                return ArSurveyChild.Run(options.Dump ?? throw new InvalidOperationException("--dump is needed."), options.Width, options.Height, Multisampling(options.ArRender.AppMultisampling) ?? false);
            case "menu":
                PrintMachine();
                MenuFrameBench.Run(options.Menu);
                return 0;
            case "startup":
                PrintMachine();
                return StartupBench.Run(options.Startup) ? 0 : 1;
            case "window-menu":
                PrintMachine();
                return WindowMenuBench.Run(options.WindowMenu) ? 0 : 1;
            case ChildRecordMode: return RecordChild.Run(options.Width, options.Height, options.Seconds ?? 20);
            case "record":
                PrintMachine();
                return RecordBench.Run(new RecordBench.Options(options.Seconds ?? 20, options.SizeGiven ? (options.Width, options.Height) : null)) ? 0 : 1;
            case "capture-frame":
                PrintMachine();
                return CaptureFrameBench.Run(new CaptureFrameBench.Options()) ? 0 : 1;
            case "ar":
                PrintMachine();
                return ArFrameBench.Run(options.Ar) ? 0 : 1;
            case "recognition":
                PrintMachine();
                return RecognitionBench.Run() ? 0 : 1;
            case "room-camera":
                PrintMachine();
                return RoomCameraBench.Run() ? 0 : 1;
            case "recognition-range":
                PrintMachine();
                RecognitionBench.Table();
                RecognitionBench.Lag();
                return 0;
            case "ar-render":
                PrintMachine();
                return ArRenderBench.Run(options.ArRender) ? 0 : 1;
            case "ar-render-survey":
                PrintMachine();
                return ArRenderBench.Survey(options.ArRender) ? 0 : 1;
            case "memory":
                PrintMachine();
                return (options.Opening ? OpeningMemoryBench.Run(options.Published, options.Runs ?? 3) : MemoryBench.Run(options.Published)) ? 0 : 1;
            case "video":
                PrintMachine();
                return VideoBench.Run() ? 0 : 1;
            case "random-input":
                PrintMachine();
                return RandomInputBench.Run(options.Actions ?? 10_000, options.Seed) ? 0 : 1;
            case "first-use":
                PrintMachine();
                return FirstUseBench.Run(options.Scene == SceneNames.FeatureMenu) ? 0 : 1;
            case ChildFirstUseMode: return FirstUseBench.RunChild(options.Scene == SceneNames.FeatureMenu);
            case "driving":
                PrintMachine();
                return DrivingBench.Run(new DrivingBench.Options()) ? 0 : 1;
            case "all":
                PrintMachine();
                MenuFrameBench.Run(options.Menu);
                ArFrameBench.Run(options.Ar);
                RandomInputBench.Run(options.Actions ?? 10_000, options.Seed);
                DrivingBench.Run(new DrivingBench.Options());
                StartupBench.Run(options.Startup);
                MemoryBench.Run(options.Published);
                WindowMenuBench.Run(options.WindowMenu);
                CaptureFrameBench.Run(new CaptureFrameBench.Options());
                ArRenderBench.Run(options.ArRender);
                VideoBench.Run();
                return 0;
            default:
                Console.Error.WriteLine($"Unknown mode '{mode}'.");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>The options given; each benchmark fills in its own defaults for those left out.</summary>
    private sealed record Parsed(int? Frames, int? Warmup, bool TraceAllocations, int? Runs, string? Scene, long? Launch, int? Actions = null, int? Seed = null)
    {
        public int Width { get; init; } = 540;

        public int Height { get; init; } = 960;

        public int? Rounds { get; init; }

        public bool EachMeasure { get; init; }

        public bool FixedLights { get; init; }

        public string? MultisamplingMode { get; init; }

        public string? Dump { get; init; }

        public string[] Without { get; init; } = [];

        public double? Seconds { get; init; }

        public bool SizeGiven { get; init; }

        public ArRenderBench.Options ArRender => new ArRenderBench.Options() is var d
            ? d with { Frames = Frames ?? d.Frames, WarmupFrames = Warmup ?? d.WarmupFrames, Rounds = Rounds ?? d.Rounds, AppMultisampling = MultisamplingMode ?? d.AppMultisampling, EachMeasure = EachMeasure }
            : d;

        public MenuFrameBench.Options Menu => new MenuFrameBench.Options() is var d
            ? d with { Frames = Frames ?? d.Frames, WarmupFrames = Warmup ?? d.WarmupFrames, TraceAllocations = TraceAllocations }
            : d;

        public WindowMenuBench.Options WindowMenu => new WindowMenuBench.Options() is var d
            ? d with { Frames = Frames ?? d.Frames, WarmupFrames = Warmup ?? d.WarmupFrames, TraceAllocations = TraceAllocations }
            : d;

        public ArFrameBench.Options Ar => new ArFrameBench.Options() is var d
            ? d with { Frames = Frames ?? d.Frames, WarmupFrames = Warmup ?? d.WarmupFrames, TraceAllocations = TraceAllocations }
            : d;

        public string? Published { get; init; }

        /// <summary>memory: along the normal opening instead of starting in the menu.</summary>
        public bool Opening { get; init; }

        /// <summary>Given to the bare children too, so that every program is started alike; they write nothing.</summary>
        public string? DataDir { get; init; }

        public StartupBench.Options Startup => new StartupBench.Options() is var d ? d with { Runs = Runs ?? d.Runs, Scene = Scene, Published = Published } : d;
    }

    private static bool TryParse(string[] args, out Parsed parsed, out string error)
    {
        parsed = new Parsed(null, null, false, null, null, null);
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{arg} needs a value.");
            int Count() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{arg} wants a positive whole number.");
            try
            {
                parsed = arg switch
                {
                    "--frames" => parsed with { Frames = Count() },
                    "--warmup" => parsed with { Warmup = Count() },
                    "--trace-allocs" => parsed with { TraceAllocations = true },
                    "--runs" => parsed with { Runs = Count() },
                    "--scene" => parsed with { Scene = Value() },
                    "--published" => parsed with { Published = Value() },
                    "--opening" => parsed with { Opening = true },
                    "--data-dir" => parsed with { DataDir = Value() },
                    "--launch" => parsed with { Launch = long.Parse(Value(), CultureInfo.InvariantCulture) },
                    "--actions" => parsed with { Actions = Count() },
                    "--rounds" => parsed with { Rounds = Count() },
                    "--dump" => parsed with { Dump = Value() },
                    "--seconds" => parsed with { Seconds = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec > 0 ? sec : throw new FormatException($"{arg} wants a positive number of seconds.") },
                    "--each-measure" => parsed with { EachMeasure = true },
                    "--fixed-lights" => parsed with { FixedLights = true },
                    "--without" => Value().Split(',', StringSplitOptions.RemoveEmptyEntries) is var names && names.All(ArRenderChild.Measures.Contains)
                        ? parsed with { Without = names }
                        : throw new FormatException($"--without wants a comma-separated list of {string.Join(", ", ArRenderChild.Measures)}."),
                    "--multisampling" => Value() is var m && m is "on" or "off" or "auto" or "both" ? parsed with { MultisamplingMode = m } : throw new FormatException("--multisampling wants on, off or both."),
                    "--size" => Value().Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out var width) && int.TryParse(h, CultureInfo.InvariantCulture, out var height) && width > 0 && height > 0
                        ? parsed with { Width = width, Height = height, SizeGiven = true }
                        : throw new FormatException("--size wants WIDTHxHEIGHT."),
                    "--seed" => parsed with { Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new FormatException("--seed wants a whole number.") },
                    _ => throw new FormatException($"Unknown option '{arg}'."),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        return true;
    }

    private static bool? Multisampling(string mode) => mode switch { "on" => true, "off" => false, _ => null };

    private static void PrintMachine()
    {
        var cpu = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim()
            : null;
        Console.WriteLine($"Machine: {Environment.ProcessorCount} logical processors, {cpu ?? "unknown CPU"}; {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}; {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
#if DEBUG
        Console.WriteLine("WARNING: a Debug build; run with --configuration Release for figures.");
#endif
    }
}
