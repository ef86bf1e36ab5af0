/*
 * Follows a screenshot from the request through the written file to the callback about a second
 * later. The driver's fake screen writes its Picture to Screenshot.png in the data folder, and the
 * capturer loads that file back through the PictureLoader service. Tests change the screen's
 * picture or the file between those two steps and then expect one callback, with null and a log
 * line on failure. Time moves only when a test runs frames, so the order of capture, tampering and
 * RunFor decides what is tested.
 */
using System.Runtime.InteropServices;
using Trundex.Engine.Rendering;
using Trundex.Engine.Logging;
using Trundex.Platform.Capture;
using Trundex.Testing;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Capture;

public sealed class ScreenshotCapturerTests : IDisposable
{
    private readonly TestDriver _host = TestDriver.Capture();
    /// <summary>
    /// A failed capture adds a null, so the count shows how often the callback ran and the value
    /// shows the outcome.
    /// </summary>
    private readonly List<Sprite?> _callbacks = new();

    public void Dispose() => _host.Dispose();

    private string ScreenshotPath => _host.DataDir + "/Screenshot.png";

    /// <summary>Asks for a capture from an update of the next frame, as a button would.</summary>
    private void CaptureInNextFrame()
    {
        var holder = _host.Runtime.CreateObject("Capturer");
        // The request is made inside Update, so the capture belongs to the frame that the next
        // line runs.
        holder.AddComponent<OnFirstUpdate>().Run = () => ScreenshotCapturer.On(holder).Capture(_callbacks.Add);
        _host.Frame();
    }

    [Fact]
    public void The_frame_of_the_request_is_written_as_Screenshot_png_and_a_second_later_handed_over_as_a_whole_picture()
    {
        CaptureInNextFrame();
        // Read right after that frame and before any other, so it is still the number of the frame
        // in which the capture was asked for.
        var requestFrame = _host.Runtime.Clock.FrameCount;

        Assert.Equal([(requestFrame, ScreenshotPath)], _host.Screen.Captures.Select(c => (c.Frame, c.Path)));
        Assert.True(File.Exists(ScreenshotPath));
        // 0.95 s stops short of the one-second wait and the further 0.1 s brings the total to 1.05
        // s, just past it.
        _host.RunFor(0.95f);
        Assert.Empty(_callbacks);

        _host.RunFor(0.1f);

        var sprite = Assert.Single(_callbacks);
        Assert.NotNull(sprite);
        Assert.Equal((6, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.Region);
    }

    [Fact]
    public void A_damaged_screenshot_logs_the_error_line_and_calls_back_once_with_no_picture()
    {
        // The first 100 bytes keep the start of the picture but not its end, so the capture is
        // written normally and only the load back fails.
        _host.Screen.Picture = PngFixture.Gradient(40, 30)[..100];

        CaptureInNextFrame();
        _host.RunFor(1.5f);

        Assert.Equal([null], _callbacks);
        var line = Assert.Single(_host.Log.Lines, l => l.Text.StartsWith("Error loading screenshot ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("Error loading screenshot the file is cut short", line.Text);
    }

    [Fact]
    public void A_fifo_put_at_Screenshot_png_before_the_load_back_is_refused_unread_with_the_error_line()
    {
        // Read on a worker, as the app does: a blocking open would then hang the worker, not this test.
        _host.Runtime.Services.Get<PictureLoader>().RunInBackground = work => Task.Run(work);
        // The capture writes a regular file in this frame. It can be swapped for the fifo now
        // because the load back is still about a second away.
        CaptureInNextFrame();
        File.Delete(ScreenshotPath);
        // The mode is octal 600, read and write for the owner, and mkfifo returns 0 when it
        // succeeds.
        Assert.Equal(0, mkfifo(ScreenshotPath, 0b110_000_000));
        try
        {
            _host.RunFor(1.05f);
            // The worker runs in real time, not in the driver's time, so frames are pumped with
            // short sleeps until its result is handed over. The 20 seconds bound the wait if it
            // never comes.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (_callbacks.Count == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
                _host.Frame();
            }

            Assert.Equal([null], _callbacks);
            var line = Assert.Single(_host.Log.Lines, l => l.Text.StartsWith("Error loading screenshot ", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Equal($"Error loading screenshot {ScreenshotPath} is not a regular file", line.Text);
        }
        finally
        {
            // Sets free a reader that did block on the open (an open for reading and writing never
            // blocks and counts as a writer), so that the test process can end.
            var descriptor = open(ScreenshotPath, ReadWrite);
            if (descriptor >= 0) _ = close(descriptor);
        }
    }

    private const int ReadWrite = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int descriptor);

    [Fact]
    public void A_capture_that_could_not_be_written_keeps_the_previous_file_logs_one_line_and_gives_no_stale_picture()
    {
        var previous = PngFixture.Solid(3, 3, (9, 9, 9));
        File.WriteAllBytes(ScreenshotPath, previous);
        // With no picture the fake screen reports a failed write. The older file is still there
        // and would decode, so a null callback proves it was not passed off as the new capture.
        _host.Screen.Picture = null;

        CaptureInNextFrame();
        _host.RunFor(1.5f);

        Assert.Equal([null], _callbacks);
        Assert.Equal(previous, File.ReadAllBytes(ScreenshotPath));
        // The whole log is compared, so a second "Error loading screenshot" line for the same
        // failure would break the test.
        Assert.Equal([$"Screen capture to {ScreenshotPath} failed: No space left on device"], _host.Log.Texts().ToArray());
    }

    [Fact]
    public void A_fault_in_the_callback_is_logged_and_the_next_capture_still_works()
    {
        var holder = _host.Runtime.CreateObject("Capturer");
        var capturer = ScreenshotCapturer.On(holder);
        capturer.Capture(_ => throw new InvalidOperationException("the preview is gone"));
        _host.RunFor(1.2f);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("The screenshot's callback failed"));

        // The same capturer is used again on purpose: a fault in the first callback must not leave
        // it stuck in a capture.
        capturer.Capture(_callbacks.Add);
        _host.RunFor(1.2f);
        Assert.NotNull(Assert.Single(_callbacks));
    }

    /// <summary>
    /// Runs an action in one Update. Clearing Run afterwards keeps the later frames of RunFor from
    /// asking for a new capture each time.
    /// </summary>
    private sealed class OnFirstUpdate : Engine.Core.Component
    {
        public Action? Run { get; set; }

        public override void Update()
        {
            Run?.Invoke();
            Run = null;
        }
    }
}
