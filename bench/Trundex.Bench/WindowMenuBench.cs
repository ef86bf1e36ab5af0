/*
 * Starts the menu measurement in a child process, hands it the frame counts as arguments and
 * prints the figures that come back as a one-row Markdown table. The child's result line holds
 * name=value pairs, looked up here by name, so a name changed in WindowMenuChild must change here
 * too. Without a display nothing is started and Run returns false.
 */
using System.Globalization;
using Trundex.Desktop.Window;

namespace Trundex.Bench;

/// <summary>The steady menu through the desktop host (drawing included), in a child process; see <see cref="WindowMenuChild"/>.</summary>
internal static class WindowMenuBench
{
    public sealed record Options(int WarmupFrames = 300, int Frames = 1000, bool TraceAllocations = false);

    public static bool Run(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("Menu in a window: skipped, no display.");
            return false;
        }
        // The invariant culture keeps the arguments and the decimals of the table row the same on
        // a machine whose own format uses another decimal sign.
        var c = CultureInfo.InvariantCulture;
        var run = ChildRun.Run(Program.ChildWindowMenuMode, WindowMenuChild.ResultPrefix, () =>
            options.TraceAllocations
                ? ["--warmup", options.WarmupFrames.ToString(c), "--frames", options.Frames.ToString(c), "--trace-allocs"]
                : ["--warmup", options.WarmupFrames.ToString(c), "--frames", options.Frames.ToString(c)]);
        var r = run.Values;
        Console.WriteLine($"Menu frame through the desktop host, hidden window, {options.Frames:N0} frames after {options.WarmupFrames} (whole loop turn: input, frame, drawing on the software renderer, showing)");
        Console.WriteLine();
        Console.WriteLine("| bytes/frame | frames that allocated | most in a frame | gen0 GCs | median ms | p99 ms |");
        Console.WriteLine("|------------:|----------------------:|----------------:|---------:|----------:|-------:|");
        Console.WriteLine(string.Create(c, $"| {r["bytes"],11:0.##} | {r["allocframes"],21} | {r["max"],15} | {r["gen0"],8} | {r["median"],9:0.00} | {r["p99"],6:0.00} |"));
        foreach (var line in run.OtherLines) Console.WriteLine("    " + line);
        return true;
    }
}
