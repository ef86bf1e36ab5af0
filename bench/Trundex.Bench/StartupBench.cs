using System.Diagnostics;
using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// Start-up to the first drawn frame: a bare window of the drawing library against the app through
/// its desktop host. Each run is a fresh process of this executable; runs of the two kinds alternate,
/// and the table shows medians (and the best run) over all runs of a kind.
/// </summary>
internal static class StartupBench
{
    public sealed record Options(int Runs = 7, string? Scene = null);

    private sealed record Kind(string Label, string Mode);

    private static readonly Kind[] Kinds =
    {
        new("bare window: InitWindow 540x960, one empty frame", Program.ChildBareMode),
        new("app via its desktop host (as Program starts it)", Program.ChildAppMode),
    };

    public static bool Run(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("Start-up: skipped, no display. Run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return false;
        }

        var runs = Kinds.ToDictionary(k => k, _ => new List<Dictionary<string, double>>());
        for (var i = 0; i < options.Runs; i++)
            foreach (var kind in Kinds)
                runs[kind].Add(RunChild(kind.Mode, options.Scene));

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Start-up to the first drawn frame, {options.Runs} fresh processes of each kind, times in ms: median (best)");
        Console.WriteLine("  launch = the parent's monotonic clock just before it starts the process; OS start = the process's start time as the OS records it (10 ms grain)");
        Console.WriteLine();
        Console.WriteLine("| measurement                                        | launch → Main | launch → window ready | launch → first frame | Main → first frame | OS start → first frame |");
        Console.WriteLine("|----------------------------------------------------|--------------:|----------------------:|---------------------:|-------------------:|-----------------------:|");
        foreach (var kind in Kinds)
        {
            var r = runs[kind];
            string Cell(Func<Dictionary<string, double>, double> pick, int width)
            {
                var values = r.Select(pick).Order().ToArray();
                return string.Create(c, $"{FrameStats.Percentile(values, 0.5):0.0} ({values[0]:0.0})").PadLeft(width);
            }
            Console.WriteLine($"| {kind.Label,-50} | {Cell(m => m["main"], 13)} | {Cell(m => m["window"], 21)} | {Cell(m => m["frame"], 20)} | {Cell(m => m["frame"] - m["main"], 18)} | {Cell(m => m["osframe"], 22)} |");
        }

        var app = runs[Kinds[1]];
        Console.WriteLine();
        Console.WriteLine(string.Create(c,
            $"  app, medians from launch: runtime and log made {Median(app, "runtime"):0.0}, window and renderer ready {Median(app, "window"):0.0}, first scene ({options.Scene ?? "the opening"}) built {Median(app, "scene"):0.0}, first frame shown {Median(app, "frame"):0.0}"));
        return true;
    }

    private static double Median(List<Dictionary<string, double>> runs, string key) =>
        FrameStats.Percentile(runs.Select(m => m[key]).Order().ToArray(), 0.5);

    private static Dictionary<string, double> RunChild(string mode, string? scene) =>
        ChildRun.Run(mode, StartupChild.ResultPrefix, () =>
        {
            var arguments = new List<string>();
            if (scene is not null) arguments.AddRange(["--scene", scene]);
            arguments.AddRange(["--launch", Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture)]);
            return arguments;
        }).Values;
}
