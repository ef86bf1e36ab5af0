/*
 * Runs the start-up comparison in two stages and prints one table with both. The first stage
 * alternates child processes that open a bare window or the app's desktop host and report named
 * times, such as "main", "window", "frame" and "osframe". The second starts Trundex.dll through
 * dotnet and reads its time to the first frame from its log. Both stages share the "OS start"
 * column, so the bare window's "osframe" median is the base for the ratios printed at the end.
 */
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
    /// <summary>
    /// Runs must be at least 1, since the tables read the first sorted value of each kind.
    /// Published is a folder that holds a Trundex.dll; null leaves its row out.
    /// </summary>
    public sealed record Options(int Runs = 7, string? Scene = null, string? Published = null);

    private sealed record Kind(string Label, string Mode);

    /// <summary>
    /// The order counts: Run reads index 0 as the bare window for the ratio and index 1 as the app
    /// for the closing summary.
    /// </summary>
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
        // The kinds take turns inside each round, so a slow spell of the machine falls on both
        // rather than on one.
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
            // Sorts the picked values, so values[0] is the best run. A difference is taken within
            // each run before the median: with main at 10, 20, 60 and frame at 130, 110, 120 the
            // differences are 120, 90, 60 and the cell shows 90, not 120 - 20 = 100.
            string Cell(Func<Dictionary<string, double>, double> pick, int width)
            {
                var values = r.Select(pick).Order().ToArray();
                return string.Create(c, $"{FrameStats.Percentile(values, 0.5):0.0} ({values[0]:0.0})").PadLeft(width);
            }
            Console.WriteLine($"| {kind.Label,-50} | {Cell(m => m["main"], 13)} | {Cell(m => m["window"], 21)} | {Cell(m => m["frame"], 20)} | {Cell(m => m["frame"] - m["main"], 18)} | {Cell(m => m["osframe"], 22)} |");
        }

        // The label is both the row's text and the key of its results, so labels must differ.
        var processes = new List<(string Label, string Assembly)> { ("app as the run script starts it (dotnet Trundex.dll)", Path.Combine(AppContext.BaseDirectory, "Trundex.dll")) };
        if (options.Published is { } published) processes.Add(($"app published to {published}", Path.Combine(published, "Trundex.dll")));
        var appProcessRuns = processes.ToDictionary(p => p.Label, _ => new List<double>());
        for (var i = 0; i < options.Runs; i++)
            foreach (var (label, assembly) in processes)
                appProcessRuns[label].Add(RunAppProcess(assembly, options.Scene ?? "scene"));
        // Only "osframe" compares with the app's log, as both count from the process's start and
        // not from the launch reading.
        var bare = FrameStats.Percentile(runs[Kinds[0]].Select(m => m["osframe"]).Order().ToArray(), 0.5);
        foreach (var (label, _) in processes)
        {
            var values = appProcessRuns[label].Order().ToArray();
            var median = FrameStats.Percentile(values, 0.5);
            // The four launch-based columns stay blank because these processes report a single
            // time.
            Console.WriteLine($"| {label,-50} | {"",13} | {"",21} | {"",20} | {"",18} | {string.Create(c, $"{median:0.0} ({values[0]:0.0})"),22} |");
        }
        Console.WriteLine();
        foreach (var (label, _) in processes)
            Console.WriteLine(string.Create(c, $"  OS start to the first frame in the {options.Scene ?? "menu"} scene: {label} at {FrameStats.Percentile(appProcessRuns[label].Order().ToArray(), 0.5) / bare:0.00}x the bare window (goal 1.5x)"));

        var app = runs[Kinds[1]];
        Console.WriteLine();
        Console.WriteLine(string.Create(c,
            $"  app, medians from launch: on the thread pool while the window opens, runtime and log made {Median(app, "runtime"):0.0} and first scene ({options.Scene ?? "the opening"}) built {Median(app, "scene"):0.0}; window and renderer ready {Median(app, "window"):0.0}, first frame shown {Median(app, "frame"):0.0}"));
        return true;
    }

    /// <summary>The app in a process of its own as a user starts it; its log tells when the first frame was shown.</summary>
    private static double RunAppProcess(string assembly, string scene)
    {
        // A fresh data folder for each run keeps files left by one run from changing the next.
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-start-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { assembly, "--scene", scene, "--quit-after", "0.05", "--data-dir", dataDir.FullName }) start.ArgumentList.Add(a);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the app.");
            // Standard error is drained in the background while standard output is read to its
            // end; otherwise a full error pipe could block the child and leave both processes
            // waiting.
            var stderr = child.StandardError.ReadToEndAsync();
            var stdout = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(TimeSpan.FromMinutes(2))) { child.Kill(entireProcessTree: true); throw new TimeoutException("The app did not quit."); }
            // The text must match the app's log line exactly. The time comes in whole
            // milliseconds, coarser than the child runs' two decimals.
            var match = System.Text.RegularExpressions.Regex.Match(stdout, @"First frame shown (\d+) ms after the process started\.");
            // A clean exit without the log line counts as a failure too, so a run that showed no
            // frame cannot enter the medians.
            if (child.ExitCode != 0 || !match.Success)
                throw new InvalidOperationException($"The app run failed (exit code {child.ExitCode}):\n{stdout}\n{stderr.Result}");
            return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the measured time or hide an
            // earlier exception.
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    /// <summary>
    /// Each run must hold the key; a missing one throws. "runtime" and "scene" are marked only by
    /// the app kind.
    /// </summary>
    private static double Median(List<Dictionary<string, double>> runs, string key) =>
        FrameStats.Percentile(runs.Select(m => m[key]).Order().ToArray(), 0.5);

    /// <summary>
    /// The arguments are built in a callback so that the clock is read when ChildRun asks for them,
    /// not on entry here. The child subtracts this raw tick count from its own readings, so it must
    /// stay in Stopwatch ticks.
    /// </summary>
    private static Dictionary<string, double> RunChild(string mode, string? scene) =>
        ChildRun.Run(mode, StartupChild.ResultPrefix, () =>
        {
            var arguments = new List<string>();
            if (scene is not null) arguments.AddRange(["--scene", scene]);
            arguments.AddRange(["--launch", Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture)]);
            return arguments;
        }).Values;
}
