/*
 * Follows a screenshot through TestScript on the game clock: the picture is taken in the frame of
 * the press, the preview comes about one second later, and the buttons return after three.
 * CaptureScene supplies the running app and a screen that records, for each capture, which objects
 * were active at that moment. The share tests start from the saved file and read the resulting
 * ShareSheet page. Times are checked just before and just after each mark, so RunFor calls add up
 * within a test and changing one shifts all the later checks.
 */
using System.Globalization;
using Trundex.Engine.Logging;
using Trundex.Engine.Ui;
using Trundex.Platform.Share;
using Trundex.Testing.Fixtures;

namespace Trundex.App.Tests.Capture;

public sealed class TestScriptTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, with an empty log and no captures, which the single-capture and
    /// exact-log checks rely on.
    /// </summary>
    private readonly CaptureScene _ar = new();

    public void Dispose() => _ar.Dispose();

    /// <summary>
    /// The log lines carry the time in invariant form; the machine's own culture could print a
    /// decimal comma and break the comparison.
    /// </summary>
    private static string Stamp(float time) => time.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// True only with both groups active, so its negation already holds when one of them is hidden.
    /// </summary>
    private bool ButtonsShown => _ar.IsActive("animbuton") && _ar.IsActive("cantrolbuton");

    [Fact]
    public void A_capture_swaps_the_buttons_for_the_logo_in_its_frame_shows_the_preview_after_a_second_and_restores_at_three()
    {
        Assert.True(ButtonsShown);
        Assert.False(_ar.IsActive("quorblix_icon"));
        Assert.False(_ar.IsActive("PictureHolder"));

        // The game time of the press, from which all the later times in this test are counted.
        var t0 = _ar.Tap("Capture");

        // The picture is taken at the end of the very frame of the press: logo in, both groups out.
        var capture = Assert.Single(_ar.Screen.Captures);
        // The same frame number proves that the capture did not slip into the frame after the
        // press.
        Assert.Equal((_ar.Runtime.Clock.FrameCount, _ar.ScreenshotPath), (capture.Frame, capture.Path));
        Assert.True(capture.WasActive("quorblix_icon"));
        Assert.False(capture.WasActive("animbuton") || capture.WasActive("cantrolbuton") || capture.WasActive("Capture"));
        Assert.Contains("Started Coroutine at timestamp : " + Stamp(t0), _ar.App.Log.Texts(LogLevel.Info));

        // 0.9 s and then 1.1 s after the press: the preview has to appear between the two.
        _ar.RunFor(0.9f);
        Assert.False(_ar.IsActive("PictureHolder"));
        _ar.RunFor(0.2f);
        Assert.True(_ar.IsActive("PictureHolder"));
        var picture = _ar.App.Get<Image>("PictureHolder").Sprite!;
        // The size of the PNG that CaptureScene hands to its screen, so the preview was really
        // loaded from the captured picture.
        Assert.Equal((9, 16), (picture.Texture.Width, picture.Texture.Height));

        // 1.1 + 1.8 = 2.9 s, still before the end; the 0.15 s further down leads to 3.05 s, just
        // past it.
        _ar.RunFor(1.8f);
        Assert.True(_ar.IsActive("quorblix_icon"));
        Assert.False(ButtonsShown);
        _ar.RunFor(0.15f);
        Assert.False(_ar.IsActive("quorblix_icon"));
        Assert.True(ButtonsShown);
        var finished = Assert.Single(_ar.App.Log.Texts(LogLevel.Info), l => l.StartsWith("Finished Coroutine at timestamp : ", StringComparison.Ordinal));
        var at = float.Parse(finished["Finished Coroutine at timestamp : ".Length..], CultureInfo.InvariantCulture);
        // A wait ends on the first frame at or after its time, so the finish may come a little
        // late, here by up to two frames, but never early.
        Assert.InRange(at - t0, 3f, 3f + 2 * CaptureScene.Step);
        Assert.True(_ar.IsActive("PictureHolder")); // the preview stays until it is dismissed
        Assert.Empty(_ar.App.Errors);
    }

    [Fact]
    public void While_driving_a_capture_hides_the_pedals_the_wheel_and_the_speed_in_its_frame_and_brings_them_back()
    {
        _ar.Tap("Drive Mode");
        _ar.Frame();
        // Checked as active before the capture as well; otherwise being hidden in the picture
        // would prove nothing.
        string[] driving = ["Driving Controls", "forward", "Steering Wheel", "Speed"];
        Assert.All(driving, name => Assert.True(_ar.IsActive(name), name));

        _ar.Tap("Capture");

        var capture = Assert.Single(_ar.Screen.Captures);
        Assert.All(driving, name => Assert.False(capture.WasActive(name), name));
        // Just past the three seconds at which a capture puts back what it hid.
        _ar.RunFor(3.1f);
        Assert.All(driving, name => Assert.True(_ar.IsActive(name), name));
    }

    [Fact]
    public void The_photo_button_takes_one_picture()
    {
        _ar.Tap("Controls"); // the tools card brings out the place row with the photo button
        _ar.Frame();
        Assert.True(_ar.IsActive("screenshotiicon"));
        _ar.Tap("screenshotiicon");

        var capture = Assert.Single(_ar.Screen.Captures);
        Assert.Equal(_ar.ScreenshotPath, capture.Path);
        Assert.True(capture.WasActive("quorblix_icon"));
    }

    [Fact]
    public void A_capture_while_the_preview_is_shown_changes_nothing()
    {
        _ar.Tap("Capture");
        // After 3.2 s the buttons are back but the preview is still open, which is the state this
        // test needs.
        _ar.RunFor(3.2f);
        Assert.True(_ar.IsActive("PictureHolder"));
        var written = File.GetLastWriteTimeUtc(_ar.ScreenshotPath);
        // Removes the "Started Coroutine" line of the first capture, so that any such line found
        // later must come from the second request.
        _ar.App.Log.Clear();

        _ar.Runtime.Find("Screenshot Manager")!.GetComponent<App.Capture.TestScript>()!.TakeScreenshot();
        _ar.RunFor(0.2f);

        Assert.Single(_ar.Screen.Captures);
        // An unchanged write time shows that the file was not written again, beyond there being no
        // second capture.
        Assert.Equal(written, File.GetLastWriteTimeUtc(_ar.ScreenshotPath));
        Assert.True(ButtonsShown);
        Assert.False(_ar.IsActive("quorblix_icon"));
        Assert.DoesNotContain(_ar.App.Log.Texts(), l => l.StartsWith("Started Coroutine", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_requests_before_the_picture_arrives_both_capture_and_each_brings_the_buttons_back_three_seconds_after_it()
    {
        // The second request goes to the component directly, because the Capture button is itself
        // hidden while a capture is under way.
        var script = _ar.Runtime.Find("Screenshot Manager")!.GetComponent<App.Capture.TestScript>()!;
        _ar.Tap("Capture");
        _ar.RunFor(0.5f);
        script.TakeScreenshot();
        // The picture is taken at the end of a frame, so the second capture counts only after this
        // one.
        _ar.Frame();

        Assert.Equal(2, _ar.Screen.Captures.Count);
        Assert.All(_ar.Screen.Captures, c => Assert.Equal(_ar.ScreenshotPath, c.Path));
        // 0.5 + 2.6 = 3.1 s: the first run has finished and brings the buttons back, although the
        // second, started at 0.5 s, goes on until about 3.5 s.
        _ar.RunFor(2.6f); // 3.1 s after the first
        Assert.True(ButtonsShown);
        Assert.Single(_ar.App.Log.Texts(), l => l.StartsWith("Finished Coroutine", StringComparison.Ordinal));
        _ar.RunFor(0.5f); // 3.1 s after the second
        // Both runs reach their end; neither request cancels or replaces the other.
        Assert.Equal(2, _ar.App.Log.Texts().Count(l => l.StartsWith("Finished Coroutine", StringComparison.Ordinal)));
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void Share_opens_the_sheet_with_the_screenshot_and_the_default_texts_and_leaves_the_preview_open_until_cancel()
    {
        _ar.Tap("Capture");
        // Past the one-second mark, so the preview with its share button is open.
        _ar.RunFor(1.2f);

        _ar.Tap("Share Picture");

        var page = ShareSheet.Of(_ar.Runtime)!.Page!;
        Assert.Equal("android app", page.Title);
        Assert.Equal("Download APP Trundex", page.Subject);
        Assert.Equal("I have captured This with Trundex App Play Store Link  \n  https://play.google.com/store/apps/details?id=com.tarvok.Trundex", page.Message);
        Assert.Equal([_ar.ScreenshotPath], page.Files);
        Assert.True(_ar.IsActive("PictureHolder"));

        _ar.Tap("Share: Open in viewer");
        // The default equality of a tuple compares the arrays in it by reference, so two equal
        // argument lists would count as different; the comparer looks at their contents.
        Assert.Equal(("xdg-open", new[] { _ar.ScreenshotPath }), (_ar.Launcher.Started[0].Program, _ar.Launcher.Started[0].Arguments.ToArray()), new OpenComparer());
        Assert.True(_ar.IsActive("PictureHolder"));
        _ar.Tap("Cancel Preview");
        Assert.False(_ar.IsActive("PictureHolder"));
    }

    [Fact]
    public void Dismissing_the_preview_early_does_not_bring_the_buttons_back_before_three_seconds()
    {
        _ar.Tap("Capture");
        _ar.RunFor(1.2f);

        _ar.Tap("Cancel Preview");
        Assert.False(_ar.IsActive("PictureHolder"));
        Assert.False(ButtonsShown);
        // 1.2 + 1.7 = 2.9 s after the press, and 3.1 s after the next step. Closing the preview
        // does not shorten the wait.
        _ar.RunFor(1.7f);
        Assert.False(ButtonsShown);
        _ar.RunFor(0.2f);
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void A_screenshot_left_by_an_earlier_run_is_what_a_share_sends()
    {
        // Written straight to the path with no capture in this run, so the share can only go by
        // the file on disk.
        File.WriteAllBytes(_ar.ScreenshotPath, PngFixture.Grey(3, 3));

        _ar.Runtime.Find("Screenshot Manager")!.GetComponent<App.Capture.TestScript>()!.Share();

        Assert.Equal([_ar.ScreenshotPath], ShareSheet.Of(_ar.Runtime)!.Page!.Files);
        Assert.Empty(_ar.App.Errors);
        Assert.True(File.Exists(_ar.ScreenshotPath)); // sharing keeps the file
    }

    [Fact]
    public void Sharing_before_any_screenshot_logs_the_file_error_and_opens_the_sheet_without_an_attachment()
    {
        // No capture has been made and the file does not exist. The error is logged, yet the sheet
        // still opens with its texts.
        _ar.Runtime.Find("Screenshot Manager")!.GetComponent<App.Capture.TestScript>()!.Share();

        Assert.Equal(["Share Error: file does not exist at path or permission denied: " + _ar.ScreenshotPath], _ar.App.Errors);
        var page = ShareSheet.Of(_ar.Runtime)!.Page!;
        Assert.Empty(page.Files);
        Assert.Equal("Download APP Trundex", page.Subject);
    }

    [Fact]
    public void A_damaged_screenshot_gives_the_error_line_no_preview_and_the_buttons_still_come_back()
    {
        // A PNG begins with an 8-byte signature and a 25-byte header chunk, so 40 bytes end 7
        // bytes into the next chunk: the start looks right but the picture cannot be read.
        _ar.Screen.Picture = _ar.Screen.Picture![..40];

        _ar.Tap("Capture");
        _ar.RunFor(3.1f);

        Assert.Single(_ar.App.Errors, e => e.StartsWith("Error loading screenshot ", StringComparison.Ordinal));
        // A failed load must not stop the rest of the run: there is no preview, but the logo goes
        // and the buttons return on time.
        Assert.False(_ar.IsActive("PictureHolder"));
        Assert.True(ButtonsShown);
        Assert.False(_ar.IsActive("quorblix_icon"));
    }

    /// <summary>
    /// Compares a program name and its arguments by content.
    /// </summary>
    private sealed class OpenComparer : IEqualityComparer<(string, string[])>
    {
        public bool Equals((string, string[]) a, (string, string[]) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2);

        /// <summary>
        /// Takes only the program name: arrays with equal contents have different hash codes, and
        /// items that are equal must share one.
        /// </summary>
        public int GetHashCode((string, string[]) obj) => obj.Item1.GetHashCode();
    }
}
