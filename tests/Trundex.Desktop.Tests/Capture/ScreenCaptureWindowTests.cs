/*
 * Asks the engine's runtime for two screen captures, one to a good path and one that must fail,
 * and follows both to their callbacks. Requests are taken up as frames are drawn, so the test
 * keeps drawing until both results are in.
 */
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Capture;

[Collection(WindowCollection.Name)]
public class ScreenCaptureWindowTests(WindowThread thread)
{
    [WindowFact]
    public void Captures_asked_for_in_a_frame_complete_on_the_main_thread_with_null_or_the_error() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Tag = Camera.MainTag;
            camera.AddComponent<Camera>().Background = Color.FromBytes(200, 100, 50);
        });
        var good = Path.Combine(window.Folder, "shots", "Screenshot.png");
        // Uses the first picture as if it were a folder, so this request has to come after the
        // good one.
        var bad = Path.Combine(good, "impossible.png");
        var results = new Dictionary<string, string?>();
        var mainThread = Environment.CurrentManagedThreadId;

        window.Frame();
        // An assertion inside the callback, because only there can the delivering thread be seen.
        window.Runtime.Capture.Request(good, e => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); results["good"] = e; });
        window.Runtime.Frame(1f / 60f, null, window.Presenter);
        window.Runtime.Capture.Request(bad, e => results["bad"] = e);
        // Bounded, so a lost callback ends in a failure below and not in an endless loop.
        for (var i = 0; i < 600 && results.Count < 2; i++)
        {
            window.Runtime.Frame(1f / 60f, null, window.Presenter);
            Thread.Sleep(5);
        }

        Assert.Null(results["good"]);
        Assert.False(string.IsNullOrEmpty(results["bad"]));
        var shot = PngEncoder.Decode(File.ReadAllBytes(good));
        Pixels.AssertNear(shot, 10, 10, (200, 100, 50), tolerance: 1);
        Assert.Equal(new[] { good }, Directory.GetFiles(Path.GetDirectoryName(good)!));
        Assert.Single(window.Logs.Texts(LogLevel.Warning), t => t.StartsWith($"Screen capture to {bad} failed"));
    });
}
