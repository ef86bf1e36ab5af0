/*
 * Times whole frames of one running app with the room's camera picture switched on and off in
 * alternating blocks, then prints both distributions and their difference. Run sets up driver,
 * window and presenter, waits for the scene and then for the target, and measures after that. The
 * presenter's counters are running totals, so they are read before and after the rounds and
 * subtracted. GreyMs times the grey conversion separately, on the calling thread with made-up
 * bytes. The value returned says whether the target was found, not whether a cost limit was met.
 */
using System.Diagnostics;
using System.Globalization;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Input;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// The window's frame in the picture-target scene with the panda being recognised, with the room's
/// camera picture drawn off-screen for the tracker and without (blocks in turn, in one run, hidden
/// 540 x 960 window). Off, the tracker gets no frames at all: the difference is what drawing,
/// reading back and handing over the camera's frames costs the window thread.
/// </summary>
internal static class RoomCameraBench
{
    private const int Block = 300;
    private const int Rounds = 3;

    public static bool Run()
    {
        Console.WriteLine();
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.WriteLine("Room camera: skipped, no display.");
            return false;
        }
        // Start is false so that the window size and the room camera view are in place before
        // StartApp runs.
        using var driver = TestDriver.App(new AppDriverOptions { Scene = DynamicTargetScene.Name, Width = 540, Height = 960, KeepLog = false, Start = false });
        var runtime = driver.Runtime;
        using var window = new DesktopWindow(new WindowOptions { Width = 540, Height = 960, Hidden = true, Resizable = false });
        // Declared after the window, so it is disposed before it, while the window is still open.
        using var presenter = new RaylibPresenter(runtime.Log);
        runtime.Screen.Width = window.Width;
        runtime.Screen.Height = window.Height;
        RoomCameraView.Install(runtime);
        driver.StartApp();
        var none = new InputFrame();
        // The fixed step moves the app on by 1/60 s a frame however long the frame took, so both
        // kinds of block simulate the same amount of time.
        void Frame() => runtime.Frame(1f / 60f, none, presenter);
        // Gives up after 3000 frames; the lookups that follow need this scene to be active.
        for (var i = 0; i < 3000 && runtime.Scenes.ActiveScene.Name != DynamicTargetScene.Name; i++) { Frame(); Thread.Sleep(1); }
        runtime.Find("Dynamic Load")!.GetComponent<DynamicLoadHelp>()!.AddTarget();
        var target = runtime.Find("ImageTarget1")!.GetComponent<ImageTargetBehaviour>()!;
        // The 30 s are real time, not app time. Running out does not stop the run: the
        // measurements go on and the report says NOT FOUND.
        var watch = Stopwatch.StartNew();
        while (!target.IsFound && watch.Elapsed < TimeSpan.FromSeconds(30)) Frame();
        var found = target.IsFound;
        for (var i = 0; i < 120; i++) Frame();

        var on = new List<long>();
        var off = new List<long>();
        var (drawnBefore, ticksBefore) = presenter.RoomCameraFrames;
        var split = presenter.RoomCameraSplit;
        // The report reads split again through the same variable, so the starting totals are
        // copied out here.
        var (drawBefore, waitBefore, readBefore) = (split.Draw, split.Wait, split.Read);
        for (var round = 0; round < Rounds; round++)
            foreach (var drawing in new[] { true, false })
            {
                presenter.DrawsRoomCamera = drawing;
                // Frames right after the switch stay out of the samples, but the presenter's
                // counters still take them in.
                for (var i = 0; i < 30; i++) Frame(); // settle
                for (var i = 0; i < Block; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    Frame();
                    (drawing ? on : off).Add(Stopwatch.GetTimestamp() - start);
                }
            }
        var (drawnAfter, ticksAfter) = presenter.RoomCameraFrames;
        var drawn = drawnAfter - drawnBefore;
        // Ticks and count span the same frames, settling ones included, so the average holds: at
        // 10,000,000 ticks a second, 4,950,000 ticks over 990 drawn frames give 0.50 ms. With none
        // drawn it prints NaN.
        var perDrawn = drawn == 0 ? double.NaN : (ticksAfter - ticksBefore) * 1000.0 / Stopwatch.Frequency / drawn;
        double Each(long ticks) => drawn == 0 ? double.NaN : ticks * 1000.0 / Stopwatch.Frequency / drawn;
        var a = FrameStats.From(on.ToArray());
        var b = FrameStats.From(off.ToArray());
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"Room camera in \"{DynamicTargetScene.Name}\", hidden 540 x 960 window, panda {(found ? "found" : "NOT FOUND")}; {Rounds} rounds of {Block} frames each way (the whole Runtime.Frame, drawing and showing included):"));
        Console.WriteLine(string.Create(c, $"  drawn for the tracker: median {a.MedianMs:0.00} ms, mean {a.MeanMs:0.00}, p99 {a.P99Ms:0.00} over {on.Count} frames, {drawn} camera frames drawn ({perDrawn:0.00} ms each on the window thread)"));
        Console.WriteLine(string.Create(c, $"  each camera frame on the window thread: sending the draws and the read-back {Each(split.Draw - drawBefore):0.00} ms, waiting for the GPU {Each(split.Wait - waitBefore):0.00}, copying out {Each(split.Read - readBefore):0.00}; turning it grey on the worker {GreyMs():0.00} ms"));
        Console.WriteLine(string.Create(c, $"  not drawn:             median {b.MedianMs:0.00} ms, mean {b.MeanMs:0.00}, p99 {b.P99Ms:0.00} over {off.Count} frames"));
        Console.WriteLine(string.Create(c, $"  cost: {a.MedianMs - b.MedianMs:0.00} ms a frame (median against median), {a.MedianMs / b.MedianMs:0.00}x; {a.MeanMs - b.MeanMs:0.00} ms (mean against mean)"));
        return found;
    }

    /// <summary>The worker's grey copy of one frame, median of 50.</summary>
    private static double GreyMs()
    {
        var bgra = new byte[RenderedRoomSource.RgbaBytes];
        // The fixed seed gives the same bytes on every run.
        new Random(5).NextBytes(bgra);
        var times = new long[50];
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            RgbaGrey.FromBottomUp(bgra, RenderedRoomSource.FrameWidth, RenderedRoomSource.FrameHeight);
            times[i] = Stopwatch.GetTimestamp() - start;
        }
        return FrameStats.From(times).MedianMs;
    }
}
