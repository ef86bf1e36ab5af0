/*
 * Drives the app through the test driver with a real presenter and sorts frame times into two
 * lists: the frame right after a screenshot request, and the others. `Run` first brings the scene
 * up and lets it settle, then repeats rounds of plain frames, one request, its capture frame and a
 * wait for the writer's report. Every timing goes through `Timed` as stopwatch ticks, which
 * `FrameStats` turns into the printed milliseconds. The last PNG written is then decoded and
 * encoded again to time that work by itself.
 */
using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Input;
using Trundex.Platform.Capture;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// The frame of a screenshot at 1080 x 1920 in the AR scene, in a hidden window: the main thread's
/// time for a frame that captures (read-back, hand-off to the writer) against the normal frames
/// around it in the same run, with the PNG encoded and written on the writer's worker. Also the
/// worker's cost of one PNG at that size, timed apart.
/// </summary>
internal static class CaptureFrameBench
{
    /// <summary>
    /// With the defaults, 30 rounds of 15 frames give at least 450 normal samples against 30
    /// capture samples. At least one round is needed, as the statistics and the PNG read afterwards
    /// come from the rounds.
    /// </summary>
    public sealed record Options(int Captures = 30, int FramesBetween = 15, int Width = 1080, int Height = 1920);

    /// <summary>
    /// Returns false only when there is no display. A scene that does not load or a capture that
    /// fails throws, and a ratio above the printed goal still returns true.
    /// </summary>
    public static bool Run(Options options)
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("Capture frame: skipped, no display.");
            return false;
        }
        // `Start = false` holds the app back until the screen has taken the window's size.
        using var driver = TestDriver.App(new AppDriverOptions { Scene = SceneNames.Ar, Width = options.Width, Height = options.Height, KeepLog = false, Start = false });
        var runtime = driver.Runtime;
        using var window = new DesktopWindow(new WindowOptions { Width = options.Width, Height = options.Height, Hidden = true, Resizable = false });
        using var presenter = new RaylibPresenter(runtime.Log);
        runtime.Screen.Width = window.Width;
        runtime.Screen.Height = window.Height;
        driver.StartApp();
        var none = new InputFrame();
        void Frame() => runtime.Frame(1f / 60f, none, presenter);
        // Loading needs frames to go on, so this keeps running them, with a short sleep each, and
        // gives up after 3000.
        for (var i = 0; i < 3000 && runtime.Scenes.ActiveScene.Name != SceneNames.Ar; i++) { Frame(); Thread.Sleep(1); }
        if (runtime.Scenes.ActiveScene.Name != SceneNames.Ar) throw new InvalidOperationException("The AR scene did not load.");
        // Untimed, so that the first frames after the load stay out of the figures.
        for (var i = 0; i < 60; i++) Frame();

        var path = ScreenshotCapturer.PathIn(runtime.App);
        var normal = new List<long>();
        var capture = new List<long>();
        var written = new List<long>();
        for (var round = 0; round < options.Captures; round++)
        {
            for (var i = 0; i < options.FramesBetween; i++) normal.Add(Timed(Frame));
            // Starts as a non-null text, so a report that never comes within the 600 frames below
            // fails the run just as a reported error does.
            string? error = "not reported";
            var requested = 0L;
            var done = false;
            runtime.Capture.Request(path, e => { error = e; done = true; written.Add(Stopwatch.GetTimestamp() - requested); });
            requested = Stopwatch.GetTimestamp();
            capture.Add(Timed(Frame));
            // Frames run while the writer is busy count as normal, so its load on the machine is
            // part of the baseline.
            for (var i = 0; i < 600 && !done; i++) { normal.Add(Timed(Frame)); }
            if (error is not null) throw new InvalidOperationException($"A capture failed: {error}");
        }

        var png = File.ReadAllBytes(path);
        var frame = PngEncoder.Decode(png);
        var encode = new List<long>();
        // Decoding stays outside the timing; only the encode and write are measured, here on the
        // calling thread.
        for (var i = 0; i < 5; i++) encode.Add(Timed(() => PngFile.Write(frame, Path.Combine(driver.DataDir, "encode.png"))));

        var n = FrameStats.From(normal.ToArray());
        var k = FrameStats.From(capture.ToArray());
        var w = FrameStats.From(written.ToArray());
        var e = FrameStats.From(encode.ToArray());
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Capture frame at {frame.Width} x {frame.Height}, AR scene, hidden window: {capture.Count} capture frames among {normal.Count} normal frames of the same run (main thread: the whole Runtime.Frame, drawing and showing included)");
        Console.WriteLine();
        Console.WriteLine("| frames | count | median ms | mean ms | p99 ms | max ms |");
        Console.WriteLine("|--------|------:|----------:|--------:|-------:|-------:|");
        Console.WriteLine(string.Create(c, $"| normal | {normal.Count,5} | {n.MedianMs,9:0.00} | {n.MeanMs,7:0.00} | {n.P99Ms,6:0.00} | {n.MaxMs,6:0.00} |"));
        Console.WriteLine(string.Create(c, $"| capture | {capture.Count,5} | {k.MedianMs,9:0.00} | {k.MeanMs,7:0.00} | {k.P99Ms,6:0.00} | {k.MaxMs,6:0.00} |"));
        Console.WriteLine();
        // For example, medians of 5.0 ms normal and 5.5 ms capture print 1.10x here and 0.50 ms
        // extra below.
        Console.WriteLine(string.Create(c, $"Capture frame / normal frame: {k.MedianMs / n.MedianMs:0.00}x (median against median; goal at most 1.2x), {k.MeanMs / n.MeanMs:0.00}x (mean against mean)."));
        Console.WriteLine(string.Create(c, $"Extra main-thread time of a capture frame: {k.MedianMs - n.MedianMs:0.00} ms (median against median), {k.MeanMs - n.MeanMs:0.00} ms (mean against mean)."));
        Console.WriteLine(string.Create(c, $"PNG on the writer's worker: reported back {w.MedianMs:0} ms (median) after the request; one encode and atomic write apart: {e.MedianMs:0} ms (median of 5), {png.Length / 1024.0:0} KB."));
        return true;
    }

    private static long Timed(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetTimestamp() - start;
    }
}
