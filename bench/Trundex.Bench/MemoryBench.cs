using System.Diagnostics;
using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// Resident memory at the menu: the app in a process of its own as the run script starts it (in
/// the menu scene, quitting after a few seconds) against a bare window of the drawing library that
/// draws frames for as long; both sampled from outside through /proc every 50 ms until they close
/// their window. The figure is the median of the samples 1.6 to 2.6 s after the start, when both
/// draw their steady frames (the app's collection a second after its first frame is behind it, and
/// neither has begun to close: a sample taken while a window is torn down reads tens of MiB low);
/// the peak is shown beside it. The app is also run with runtime settings that trade memory for speed, to show what they
/// would give. Goal: the app's resident memory at most 1.5x the bare window's.
/// </summary>
internal static class MemoryBench
{
    private const double Seconds = 3;

    private static readonly TimeSpan SteadyFrom = TimeSpan.FromSeconds(1.6), SteadyTo = TimeSpan.FromSeconds(2.6);

    private static readonly (string Label, string Name, string Value)[] Settings =
    [
        ("app, as it is", "", ""),
        ("app, no tiered compilation", "DOTNET_TieredCompilation", "0"),
        ("app, gen0 budget 4 MB", "DOTNET_GCgen0size", "0x400000"),
        ("app, conserve memory 5", "DOTNET_GCConserveMemory", "5"),
        ("app, no background GC", "DOTNET_gcConcurrent", "0"),
        ("app, no dynamic PGO", "DOTNET_TieredPGO", "0"),
    ];

    public static bool Run(string? published)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable || !File.Exists("/proc/self/smaps_rollup"))
        {
            Console.WriteLine("Memory: skipped, it needs a display and /proc.");
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The path of this executable is unknown.");
        var app = Path.Combine(published ?? AppContext.BaseDirectory, "Trundex.dll");
        Console.WriteLine($"Memory over {Seconds:0} s, sampled every 50 ms: the median of the samples {SteadyFrom.TotalSeconds:0.0}-{SteadyTo.TotalSeconds:0.0} s after the start (at the menu) and the peak of resident memory, MiB ({app})");
        Console.WriteLine();
        Console.WriteLine("| program                        | resident | anonymous | file-backed | peak | to the bare window |");
        Console.WriteLine("|--------------------------------|---------:|----------:|------------:|-----:|-------------------:|");
        // Started as `dotnet Trundex.Bench.dll`, the child needs the assembly named too.
        string[] bareArguments = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? [typeof(MemoryBench).Assembly.Location, Program.ChildBareMemoryMode, "--frames", "180"]
            : [Program.ChildBareMemoryMode, "--frames", "180"];
        var bare = Sample(self, bareArguments, "", "");
        Console.WriteLine(string.Create(c, $"| {"bare window, frames for 3 s",-30} | {bare.Rss,8:0.0} | {bare.Anonymous,9:0.0} | {bare.Rss - bare.Anonymous,11:0.0} | {bare.Peak,4:0} |                    |"));
        var met = true;
        foreach (var (label, name, value) in Settings)
        {
            var m = Sample("dotnet", [app, "--scene", "scene", "--quit-after", Seconds.ToString(c)], name, value);
            if (name == "") met = m.Rss <= 1.5 * bare.Rss;
            Console.WriteLine(string.Create(c, $"| {label,-30} | {m.Rss,8:0.0} | {m.Anonymous,9:0.0} | {m.Rss - m.Anonymous,11:0.0} | {m.Peak,4:0} | {m.Rss / bare.Rss,17:0.000}x |"));
        }
        Console.WriteLine();
        Console.WriteLine($"  {(met ? "Goal met" : "Goal missed")}: the app's resident memory at the menu at most 1.5x the bare window's.");
        return met;
    }

    private static (double Rss, double Anonymous, double Peak) Sample(string file, string[] arguments, string variable, string value)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-mem-");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir.FullName);
        if (variable != "") start.Environment[variable] = value;
        try
        {
            using var child = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {file}.");
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            var steady = new List<(double Rss, double Anonymous)>();
            double peak = 0;
            var elapsed = Stopwatch.StartNew();
            while (!child.WaitForExit(50))
            {
                if (elapsed.Elapsed > TimeSpan.FromMinutes(2)) { child.Kill(entireProcessTree: true); throw new TimeoutException($"{file} did not end."); }
                if (ReadRollup(child.Id) is not { } now || stdout.IsCompleted) continue;
                peak = Math.Max(peak, now.Rss);
                if (elapsed.Elapsed >= SteadyFrom && elapsed.Elapsed <= SteadyTo) steady.Add(now);
            }
            if (child.ExitCode != 0 || steady.Count == 0)
                throw new InvalidOperationException($"The run of {file} failed or ended before {SteadyTo.TotalSeconds:0.0} s (exit code {child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
            var median = steady.OrderBy(m => m.Rss).ElementAt(steady.Count / 2);
            return (median.Rss, median.Anonymous, peak);
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    /// <summary>Resident and anonymous memory of a process in MiB; null once it is gone.</summary>
    internal static (double Rss, double Anonymous)? ReadRollup(int pid)
    {
        try
        {
            double rss = 0, anonymous = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kib(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kib(line);
            }
            return rss > 0 ? (rss / 1024, anonymous / 1024) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static double Kib(string line) =>
        double.Parse(line.Split(':', 2)[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
}
