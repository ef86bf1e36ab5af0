/*
 * Starts the app as a child process once per run, waits for its log to announce the menu, and
 * reads its memory from /proc three seconds later. Run prints one row for each Sample; Sample
 * takes totals from MemoryBench.ReadRollup and the breakdown from Kinds, which sorts mappings
 * through KindOf. A null from any of these means the child ended, timed out or could not be read,
 * and turns into a "not reached" row and a false result. No memory goal is judged here: true only
 * says that each run gave figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// Resident memory along the normal opening (the splash video, the loading screen that warms every
/// scene, then the menu): the app started with no scene, sampled from outside every 50 ms, and read
/// in full 3 s after its log says the menu has loaded (after the collection a second after a scene
/// change), then ended. The figure is broken down by mapping: the C heap, anonymous mappings, the
/// GL driver, the runtime's and the app's code, other libraries.
/// </summary>
internal static partial class OpeningMemoryBench
{
    /// <summary>
    /// Counted from the first poll that notices the menu's log line, not from the time of the line
    /// itself, so the reading comes slightly later than this.
    /// </summary>
    private static readonly TimeSpan AfterMenu = TimeSpan.FromSeconds(3);

    public static bool Run(string? published, int runs)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable || !File.Exists("/proc/self/smaps"))
        {
            Console.WriteLine("Memory along the opening: skipped, it needs a display and /proc.");
            return false;
        }
        var app = Path.Combine(published ?? AppContext.BaseDirectory, "Trundex.dll");
        Console.WriteLine($"Memory along the opening, {AfterMenu.TotalSeconds:0} s after the menu loaded, MiB ({app}; load {File.ReadAllText("/proc/loadavg").Trim()})");
        Console.WriteLine();
        Console.WriteLine("| run | resident | anonymous | file-backed | peak | C heap | anonymous mappings | GL driver | runtime and app code | other libraries | other |");
        Console.WriteLine("|----:|---------:|----------:|------------:|-----:|-------:|-------------------:|----------:|---------------------:|----------------:|------:|");
        var c = CultureInfo.InvariantCulture;
        var ok = true;
        for (var run = 1; run <= runs; run++)
        {
            if (Sample(app) is not { } s)
            {
                Console.WriteLine($"| {run} | the menu was not reached | | | | | | | | | |");
                ok = false;
                continue;
            }
            var k = s.Kinds;
            Console.WriteLine(string.Create(c, $"| {run} | {s.Rss,8:0.0} | {s.Anonymous,9:0.0} | {s.Rss - s.Anonymous,11:0.0} | {s.Peak,4:0} | {k[Kind.CHeap],6:0.0} | {k[Kind.Anonymous],18:0.0} | {k[Kind.Driver],9:0.0} | {k[Kind.Code],20:0.0} | {k[Kind.Library],15:0.0} | {k[Kind.Other],5:0.0} |"));
        }
        return ok;
    }

    private enum Kind { CHeap, Anonymous, Driver, Code, Library, Other }

    /// <summary>
    /// Memory in MiB. Kinds holds an entry for each Kind, zero where nothing was mapped, so the row
    /// can index it without checking.
    /// </summary>
    private sealed record Figures(double Rss, double Anonymous, double Peak, Dictionary<Kind, double> Kinds);

    private static Figures? Sample(string app)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-opening-");
        // The fresh data folder keeps one run's saved state out of the next. The app's own limit
        // of 60 s lies below the 90 s deadline of the loop, so a child that never reaches the menu
        // should normally end by itself first.
        foreach (var a in (string[])[app, "--quit-after", "60", "--data-dir", dataDir.FullName]) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start dotnet.");
            var menu = new TaskCompletionSource();
            // Output arrives on another thread, and the completion source carries the news to the
            // polling loop. Data is null at the end of the stream, and TrySetResult tolerates the
            // line appearing twice, where SetResult would throw.
            child.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Loaded scene 'scene'", StringComparison.Ordinal) == true) menu.TrySetResult(); };
            // The handler does nothing, but the stream must still be drained: a child that fills a
            // redirected pipe nobody reads would block.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            double peak = 0;
            var deadline = Stopwatch.StartNew();
            Stopwatch? sinceMenu = null;
            try
            {
                while (!child.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(90))
                {
                    if (MemoryBench.ReadRollup(child.Id) is { } now) peak = Math.Max(peak, now.Rss);
                    // The clock is started once; later polls leave it running. Until then it is
                    // null, and the comparison below is false.
                    if (menu.Task.IsCompleted) sinceMenu ??= Stopwatch.StartNew();
                    if (sinceMenu?.Elapsed >= AfterMenu)
                    {
                        // Both reads are taken back to back so that the totals and the breakdown
                        // describe nearly the same moment, though they may differ a little.
                        var rollup = MemoryBench.ReadRollup(child.Id);
                        var kinds = Kinds(child.Id);
                        return rollup is { } r && kinds is not null ? new Figures(r.Rss, r.Anonymous, Math.Max(peak, r.Rss), kinds) : null;
                    }
                    Thread.Sleep(50);
                }
                return null;
            }
            finally
            {
                // This also runs after a successful reading, as the app would otherwise stay open
                // until its own limit. Waiting for the exit lets the data folder be deleted and
                // keeps two runs from overlapping.
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    /// <summary>Resident MiB of a process by the kind of mapping, from /proc/PID/smaps; null once it is gone.</summary>
    private static Dictionary<Kind, double>? Kinds(int pid)
    {
        var kinds = Enum.GetValues<Kind>().ToDictionary(k => k, _ => 0.0);
        // Remembers the latest mapping header, because the Rss line that belongs to it comes some
        // lines later. A header ending in /usr/lib/libc.so.6 followed by "Rss: 2048 kB" adds 2.0
        // to Library.
        var current = Kind.Other;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (MappingLine().Match(line) is { Success: true } m) current = KindOf(m.Groups[1].Value.Trim());
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    kinds[current] += double.Parse(line.Split(':', 2)[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            }
            return kinds;
        }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// The order of the cases matters: driver libraries and libcoreclr.so also contain ".so", so
    /// they must be tested before the general library case. Names such as [stack] fall through to
    /// Other.
    /// </summary>
    private static Kind KindOf(string name) => name switch
    {
        "[heap]" => Kind.CHeap,
        "" => Kind.Anonymous,
        _ when name.Contains("/dri/", StringComparison.Ordinal) || name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) => Kind.Driver,
        _ when name.EndsWith(".dll", StringComparison.Ordinal) || name.Contains("doublemapper", StringComparison.Ordinal) || name.Contains("libcoreclr", StringComparison.Ordinal) || name.Contains("libclrjit", StringComparison.Ordinal) => Kind.Code,
        _ when name.Contains(".so", StringComparison.Ordinal) => Kind.Library,
        _ => Kind.Other,
    };

    /// <summary>
    /// Matches a header line: address range, permissions, offset, device, inode, then the name,
    /// which is empty for an unnamed mapping. The detail lines below it do not start with a
    /// hexadecimal range and so do not match.
    /// </summary>
    [GeneratedRegex(@"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$")]
    private static partial Regex MappingLine();
}
