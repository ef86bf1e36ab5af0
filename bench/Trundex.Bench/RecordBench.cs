using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>
/// Screen recording of the AR scene at 720 x 1280 and 1080 x 1920, 30 frames a second, each size in
/// a process of its own (see <see cref="RecordChild"/>): the frame rate recording against not
/// recording in the same run, the main thread's time per recorded frame, the pictures dropped, and
/// memory while recording. Goals at 720 x 1280: a drop of at most 5 %, under 1 ms per recorded frame,
/// at most 1 % dropped; 1080 x 1920 is measured and stated.
/// </summary>
internal static class RecordBench
{
    /// <param name="Size">Only this size (width, height) when given.</param>
    public sealed record Options(double PhaseSeconds = 20, (int Width, int Height)? Size = null);

    public static bool Run(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("Record: skipped, no display.");
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        var off = Math.Min(options.PhaseSeconds, 30);
        Console.WriteLine(string.Create(c, $"Screen recording, AR scene, hidden window, paced to 30 fps on real time; {off:0} s not recording, {options.PhaseSeconds:0} s recording, {off:0} s not recording, each size in its own process"));
        Console.WriteLine();
        Console.WriteLine("| size | fps not recording | fps recording | drop | median turn off / on ms | main thread per recorded frame ms | recorded frames | pictures | dropped | RSS first / last / max MiB | heap first / last MiB |");
        Console.WriteLine("|------|------:|------:|-----:|------:|------:|------:|------:|------:|------:|------:|");
        var goalMet = true;
        var sizes = options.Size is { } only ? [(only.Width, only.Height, only is (720, 1280))] : new[] { (720, 1280, true), (1080, 1920, false) };
        foreach (var (width, height, judged) in sizes)
        {
            var run = ChildRun.Run(Program.ChildRecordMode, RecordChild.ResultPrefix, () =>
            [
                "--size", string.Create(c, $"{width}x{height}"), "--seconds", options.PhaseSeconds.ToString(c),
            ], TimeSpan.FromSeconds(options.PhaseSeconds + 2 * off + 180));
            var v = run.Values;
            var drop = 1 - v["fpsOn"] / v["fpsOff"];
            var dropped = v["dropped"] / Math.Max(1, v["frames"]);
            Console.WriteLine(string.Create(c,
                $"| {width} x {height} | {v["fpsOff"]:0.00} | {v["fpsOn"]:0.00} | {drop * 100:0.0} % | {v["turnOff"]:0.00} / {v["turnOn"]:0.00} | {v["readMs"]:0.000} | {v["recorded"]:0} | {v["frames"]:0} | {v["dropped"]:0} ({dropped * 100:0.0} %) | {v["rssFirst"]:0} / {v["rssLast"]:0} / {v["rssMax"]:0} | {v["heapFirst"]:0.0} / {v["heapLast"]:0.0} |"));
            foreach (var line in run.OtherLines.Where(l => l.StartsWith("memory", StringComparison.Ordinal))) Console.WriteLine($"  {width} x {height} {line}");
            if (judged) goalMet = drop <= 0.05 && v["readMs"] < 1 && dropped <= 0.01;
        }
        Console.WriteLine();
        if (!sizes.Any(s => s.Item3)) return true;
        Console.WriteLine(goalMet ? "Goal met at 720 x 1280 (drop <= 5 %, < 1 ms a recorded frame, <= 1 % dropped)." : "Goal missed at 720 x 1280 (drop <= 5 %, < 1 ms a recorded frame, <= 1 % dropped).");
        return goalMet;
    }
}
