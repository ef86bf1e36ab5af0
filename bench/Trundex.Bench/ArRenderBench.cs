using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// The AR scene's frame in the window against a plain program of the drawing library that draws
/// the same meshes in scene order with one lit shader, in the same run, at 540 x 960 and
/// 1080 x 1920. Each program runs in child processes of its own, in turns (app; plain with
/// multisampling as the app's window used to have it; plain without; plain without and with its
/// shader compiled for the scene's number of lights, the strictest), several rounds; a figure is
/// the median of the rounds' median frame times. Goal: the app at most 0.7x the plain program
/// (the first plain one).
/// </summary>
internal static class ArRenderBench
{
    public sealed record Options(int WarmupFrames = 120, int Frames = 300, int Rounds = 3, string AppMultisampling = "auto", bool EachMeasure = false);

    /// <summary>The app with some of the renderer's measures off: a label, the measures, its multisampling.</summary>
    private static readonly (string Label, string Without, string Multisampling)[] Variants =
    [
        ("app, no culling", "cull", "auto"),
        ("app, scene order", "order", "auto"),
        ("app, 8-light loop + discard", "variants,depthrange", "auto"),
        ("app, 8-light loop", "variants", "auto"),
        ("app, discard", "depthrange", "auto"),
        ("app as before: none, MSAA", "cull,order,variants,depthrange", "on"),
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
        Console.WriteLine("| size | program | MSAA | draws | triangles | median ms | rounds (ms) | app / this |");
        Console.WriteLine("|------|---------|-----:|------:|----------:|----------:|-------------|-----------:|");
        var met = true;
        foreach (var (width, height) in Sizes)
        {
            var dump = Path.Combine(Path.GetTempPath(), $"trundex-ar-dump-{Environment.ProcessId}-{width}x{height}.bin");
            try
            {
                var app = new List<ChildRun.Result>();
                var variants = Variants.Select(_ => new List<ChildRun.Result>()).ToArray();
                var plainMsaa = new List<ChildRun.Result>();
                var plain = new List<ChildRun.Result>();
                var plainFixed = new List<ChildRun.Result>();
                string[] Common() => ["--size", $"{width}x{height}", "--warmup", options.WarmupFrames.ToString(c), "--frames", options.Frames.ToString(c)];
                for (var round = 0; round < options.Rounds; round++)
                {
                    app.Add(ChildRun.Run(Program.ChildArAppMode, ArRenderChild.ResultPrefix, () =>
                        round == 0 ? [.. Common(), "--multisampling", options.AppMultisampling, "--dump", dump] : [.. Common(), "--multisampling", options.AppMultisampling]));
                    plainMsaa.Add(ChildRun.Run(Program.ChildArPlainMode, PlainRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", "on", "--dump", dump]));
                    plain.Add(ChildRun.Run(Program.ChildArPlainMode, PlainRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", "off", "--dump", dump]));
                    plainFixed.Add(ChildRun.Run(Program.ChildArPlainMode, PlainRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", "off", "--dump", dump, "--fixed-lights"]));
                    if (!options.EachMeasure) continue;
                    for (var k = 0; k < Variants.Length; k++)
                    {
                        var (_, without, multisampling) = Variants[k];
                        variants[k].Add(ChildRun.Run(Program.ChildArAppMode, ArRenderChild.ResultPrefix, () => [.. Common(), "--multisampling", multisampling, "--without", without]));
                    }
                }
                var appMs = Median(app);
                Row(width, height, "app", app, appMs);
                Row(width, height, "plain", plainMsaa, appMs);
                Row(width, height, "plain", plain, appMs);
                Row(width, height, $"plain, shader for {plainFixed[0].Values["fixedLights"]} lights", plainFixed, appMs);
                if (options.EachMeasure)
                    for (var k = 0; k < Variants.Length; k++) Row(width, height, Variants[k].Label, variants[k], appMs);
                met &= appMs <= 0.7 * Median(plainMsaa);
                var v = app[0].Values;
                Console.WriteLine(string.Create(c, $"|      | (scene: {v["renderers"]} mesh renderers, {v["sceneTriangles"]:N0} triangles; the app drew {v["draws"]} of them) | | | | | | |"));
            }
            finally { File.Delete(dump); }
        }
        Console.WriteLine();
        Console.WriteLine(met ? "Goal met: the app's frame is at most 0.7x the plain program's at both sizes." : "Goal missed: the app's frame is above 0.7x the plain program's.");
        return met;
    }

    private static double Median(List<ChildRun.Result> runs) =>
        FrameStats.Percentile(runs.Select(r => r.Values["median"]).Order().ToArray(), 0.5);

    private static void Row(int width, int height, string program, List<ChildRun.Result> runs, double appMs)
    {
        var v = runs[0].Values;
        var median = Median(runs);
        var rounds = string.Join(" ", runs.Select(r => r.Values["median"].ToString("0.00", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {width}x{height} | {program} | {(v["msaa"] > 0 ? "4x" : "off")} | {v["draws"]} | {v["triangles"]:N0} | {median:0.00} | {rounds} | {appMs / median:0.00}x |"));
    }
}
