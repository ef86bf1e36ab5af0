using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// The AR scene's frame in the window against a plain program of the drawing library that draws
/// the same meshes in scene order with one lit shader, in the same run, at 540 x 960 and
/// 1080 x 1920, with 4x multisampling and without. Each program runs in child processes of its own,
/// in turns (the app; the plain program with its light loop sized at run time; the plain program
/// with its shader compiled for the scene's number of lights, the strictest), several rounds; a
/// figure is the median of the rounds' median frame times. Goal: the app at most 0.6x the strictest
/// plain program with the same multisampling, at both sizes and in both modes.
/// </summary>
internal static class ArRenderBench
{
    public sealed record Options(int WarmupFrames = 120, int Frames = 300, int Rounds = 3, string AppMultisampling = "both", bool EachMeasure = false);

    private const double Goal = 0.6;

    /// <summary>Both multisampling modes unless one is asked for.</summary>
    private static string[] MultisamplingModes(Options options) => options.AppMultisampling is "on" or "off" ? [options.AppMultisampling] : ["on", "off"];

    /// <summary>The app with some of the renderer's measures off: a label, the measures, its multisampling.</summary>
    private static readonly (string Label, string Without, string Multisampling)[] Variants =
    [
        ("app, no culling", "cull", "off"),
        ("app, scene order", "order", "off"),
        ("app, 8-light loop + discard", "variants,depthrange", "off"),
        ("app, 8-light loop", "variants", "off"),
        ("app, discard", "depthrange", "off"),
        ("app, no depth pre-pass", "prepass", "off"),
        ("app as before: none", "cull,order,variants,depthrange,prepass", "off"),
    ];

    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    public static bool Run(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("AR scene against a plain program: skipped, no display.");
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"AR scene \"DEMO_AR _move_AnimmalArforall\" through the desktop host (hidden window) against a plain program drawing the same meshes; {options.Frames} frames after {options.WarmupFrames}, {options.Rounds} rounds; app multisampling: {options.AppMultisampling}");
        Console.WriteLine("A figure is the median over the rounds of each round's median whole loop turn (frame, drawing, showing).");
        Console.WriteLine();
        Console.WriteLine("CPU ms: the median over the rounds of the CPU time of a frame, all threads (the software renderer's too) / the main thread.");
        Console.WriteLine();
        Console.WriteLine("| size | program | MSAA | draws | triangles | median ms | rounds (ms) | CPU ms | app / this | app / this, CPU |");
        Console.WriteLine("|------|---------|-----:|------:|----------:|----------:|-------------|-------:|-----------:|----------------:|");
        var met = true;
        var summary = new List<string>();
        foreach (var (width, height) in Sizes)
        {
            var dump = Path.Combine(Path.GetTempPath(), $"trundex-ar-dump-{Environment.ProcessId}-{width}x{height}.bin");
            try
            {
                var appRuns = MultisamplingModes(options).ToDictionary(m => m, _ => new List<ChildRun.Result>());
                var variants = Variants.Select(_ => new List<ChildRun.Result>()).ToArray();
                var plainRuns = MultisamplingModes(options).ToDictionary(m => m, _ => new List<ChildRun.Result>());
                var fixedRuns = MultisamplingModes(options).ToDictionary(m => m, _ => new List<ChildRun.Result>());
                string[] Common() => ["--size", $"{width}x{height}", "--warmup", options.WarmupFrames.ToString(c), "--frames", options.Frames.ToString(c)];
                for (var round = 0; round < options.Rounds; round++)
                {
                    foreach (var mode in appRuns.Keys)
                    {
                        // The first run writes the scene out, as it stands at the last measured frame (long after the vehicle settled).
                        var writes = round == 0 && mode == appRuns.Keys.First();
                        appRuns[mode].Add(ChildRun.Run(Program.ChildArAppMode, ArRenderChild.ResultPrefix, () =>
                            writes ? [.. Common(), "--multisampling", mode, "--dump", dump] : [.. Common(), "--multisampling", mode]));
                    }
                    foreach (var mode in plainRuns.Keys)
                    {
                        plainRuns[mode].Add(ChildRun.Run(Program.ChildArPlainMode, PlainRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", mode, "--dump", dump]));
                        fixedRuns[mode].Add(ChildRun.Run(Program.ChildArPlainMode, PlainRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", mode, "--dump", dump, "--fixed-lights"]));
                    }
                    if (!options.EachMeasure) continue;
                    for (var k = 0; k < Variants.Length; k++)
                    {
                        var (_, without, multisampling) = Variants[k];
                        variants[k].Add(ChildRun.Run(Program.ChildArAppMode, ArRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", multisampling, "--without", without]));
                    }
                }
                foreach (var mode in appRuns.Keys)
                {
                    // Equal pictures only: each program is set against the app with the same multisampling.
                    var app = appRuns[mode];
                    var appMs = Median(app);
                    var appCpu = Median(app, "cpuMs");
                    Row(width, height, "app", app, appMs, appCpu);
                    Row(width, height, "plain", plainRuns[mode], appMs, appCpu);
                    Row(width, height, $"plain, shader for {fixedRuns[mode][0].Values["fixedLights"]} lights", fixedRuns[mode], appMs, appCpu);
                    if (options.EachMeasure && mode == "off")
                        for (var k = 0; k < Variants.Length; k++) Row(width, height, Variants[k].Label, variants[k], appMs, appCpu);
                    var ratio = appMs / Median(fixedRuns[mode]);
                    met &= ratio <= Goal;
                    summary.Add(string.Create(c, $"{width}x{height} MSAA {mode}: {ratio:0.00}x of the strictest plain program (CPU time: {appCpu / Median(fixedRuns[mode], "cpuMs"):0.00}x)"));
                }
                var v = appRuns.Values.First()[0].Values;
                Console.WriteLine(string.Create(c, $"|      | (scene: {v["renderers"]} mesh renderers, {v["sceneTriangles"]:N0} triangles; the app drew {v["draws"]} of them) | | | | | | |"));
            }
            finally { File.Delete(dump); }
        }
        Console.WriteLine();
        foreach (var line in summary) Console.WriteLine("  " + line);
        Console.WriteLine(string.Create(c, $"{(met ? "Goal met" : "Goal missed")}: the app's frame against the strictest plain program's with the same multisampling, at most {Goal:0.0}x at both sizes, with and without multisampling."));
        return met;
    }

    /// <summary>
    /// Where the frame goes: the app writes the scene out at each size, then a child draws it with
    /// the plain program's shader, counting each mesh's shaded samples in scene order and in the
    /// app's order and timing groups of meshes (see <see cref="ArSurveyChild"/>), without and with
    /// multisampling.
    /// </summary>
    public static bool Survey(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("AR scene survey: skipped, no display.");
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        foreach (var (width, height) in Sizes)
        {
            var dump = Path.Combine(Path.GetTempPath(), $"trundex-ar-survey-{Environment.ProcessId}-{width}x{height}.bin");
            try
            {
                string[] Common() => ["--size", $"{width}x{height}", "--warmup", options.WarmupFrames.ToString(c)];
                var app = ChildRun.Run(Program.ChildArAppMode, ArRenderChild.ResultPrefix, () => [.. Common(), "--frames", "60", "--multisampling", "off", "--dump", dump]);
                Console.WriteLine(string.Create(c, $"App at {width}x{height} without multisampling: {app.Values["draws"]} meshes drawn, {app.Values["laid"]} of them laid in depth first; CPU {app.Values["cpuMs"]:0.0} ms a frame in all, {app.Values["mainCpuMs"]:0.0} ms on the main thread."));
                foreach (var mode in MultisamplingModes(options))
                {
                    var survey = ChildRun.Run(Program.ChildArSurveyMode, ArSurveyChild.ResultPrefix, () => [.. Common(), "--multisampling", mode, "--dump", dump]);
                    foreach (var line in survey.OtherLines) Console.WriteLine(line);
                    Console.WriteLine();
                }
            }
            finally { File.Delete(dump); }
        }
        return true;
    }

    private static double Median(List<ChildRun.Result> runs, string key = "median") =>
        FrameStats.Percentile(runs.Select(r => r.Values[key]).Order().ToArray(), 0.5);

    private static void Row(int width, int height, string program, List<ChildRun.Result> runs, double appMs, double appCpu)
    {
        var v = runs[0].Values;
        var median = Median(runs);
        var cpu = Median(runs, "cpuMs");
        var rounds = string.Join(" ", runs.Select(r => r.Values["median"].ToString("0.00", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {width}x{height} | {program} | {(v["msaa"] > 0 ? "4x" : "off")} | {v["draws"]} | {v["triangles"]:N0} | {median:0.00} | {rounds} | {cpu:0.0} / {Median(runs, "mainCpuMs"):0.0} | {appMs / median:0.00}x | {appCpu / cpu:0.00}x |"));
    }
}
