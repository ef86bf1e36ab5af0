/*
 * Checks that an exception thrown by one capture's completion callback is logged and does not stop
 * the next capture from completing. Two captures are requested before any frame runs, then frames
 * are driven until the second callback reports back.
 */
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class CaptureFaultWindowTests(WindowThread thread)
{
    [WindowFact]
    public void A_capture_completion_that_throws_in_the_window_is_logged_once_and_the_next_capture_still_completes() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Tag = Camera.MainTag;
            camera.AddComponent<Camera>();
        });
        // The callback passes null on success, so the starting value must be something other than
        // null to tell success from not having run.
        string? second = "not yet";
        window.Runtime.Capture.Request(Path.Combine(window.Folder, "first.png"), _ => throw new InvalidOperationException("planted fault"));
        window.Runtime.Capture.Request(Path.Combine(window.Folder, "second.png"), e => second = e);

        // The loop is bounded so that a lost completion fails the assertion below instead of
        // hanging; the pauses alone allow about 3 seconds.
        for (var i = 0; i < 600 && second == "not yet"; i++)
        {
            window.Runtime.Frame(1f / 60f, null, window.Presenter);
            if (second == "not yet") Thread.Sleep(5);
        }

        Assert.Null(second);
        var error = Assert.Single(window.Logs.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("planted fault", error);
        // Looks for the stack trace in the logged text, not just the message.
        Assert.Contains(" at ", error);
    });
}
