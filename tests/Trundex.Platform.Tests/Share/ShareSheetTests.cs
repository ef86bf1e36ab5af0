/*
 * Drives the share sheet as a user sees it: a request opens it, a frame runs, and the tests then
 * look up its elements by name or tap them. A full-screen button lies beneath it and counts its
 * clicks, which shows whether a press got through. The recording launcher shows which program a
 * choice started. The last test holds back the picture loads to control the order in which they
 * finish.
 */
using Trundex.Engine.Ui;
using Trundex.Platform.Capture;
using Trundex.Platform.Share;
using Trundex.Testing;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Share;

public sealed class ShareSheetTests : IDisposable
{
    private readonly TestDriver _host;
    private readonly RecordingShareLauncher _launcher = new();
    private int _beneathClicks;

    public ShareSheetTests()
    {
        _host = TestDriver.Capture(scene =>
        {
            // A button filling the screen beneath the sheet.
            var canvasObject = scene.CreateObject("Scene canvas");
            // The button below is stretched over the whole canvas, so a tap that passed through
            // the sheet would raise _beneathClicks wherever it landed.
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            var beneath = scene.Runtime.CreateObject("Beneath", canvasObject.Transform);
            beneath.AddComponent<RectTransform>().Stretch();
            beneath.AddComponent<Image>();
            beneath.AddComponent<Button>().OnClick.AddListener(() => _beneathClicks++);
        });
        // With wayland off, copying the message starts xclip, which the tests below expect.
        _host.Runtime.Services.Set(new ShareTargets(_host.Runtime, _launcher, Array.Empty<string>(), wayland: false));
        File.WriteAllBytes(_host.File("Screenshot.png"), PngFixture.Gradient(6, 4));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Opens the sheet with the 6 by 4 picture and runs one frame before the caller looks up or
    /// taps its elements.
    /// </summary>
    private ShareSheet OpenPictureShare()
    {
        new ShareRequest(_host.Runtime, new ShareDefaults("Subject", "Text", "Title", "example.com/app")).AddFile(_host.File("Screenshot.png")).Share();
        _host.Frame();
        return ShareSheet.Of(_host.Runtime)!;
    }

    [Fact]
    public void The_sheet_shows_the_title_subject_message_and_the_attached_picture()
    {
        var sheet = OpenPictureShare();

        string TextOf(string name) => _host.Runtime.Find(name)!.GetComponent<Text>()!.Content;
        Assert.Equal("Title", TextOf("Share sheet title"));
        Assert.Equal("Subject", TextOf("Share sheet subject"));
        Assert.Equal("Text https://example.com/app", TextOf("Share sheet message"));
        var picture = _host.Runtime.Find("Share sheet picture")!.GetComponent<Image>()!;
        Assert.True(picture.Enabled);
        // The element must show the very sprite the sheet holds, not a second one loaded from the
        // same file.
        Assert.Same(sheet.Picture, picture.Sprite);
        Assert.Equal((6, 4), (picture.Sprite!.Texture.Width, picture.Sprite.Texture.Height));
    }

    [Fact]
    public void Pressing_a_choice_runs_its_target_and_closes_the_sheet_while_the_ui_beneath_gets_no_press()
    {
        OpenPictureShare();

        _host.Tap("Share: Copy message");

        Assert.Equal("xclip", Assert.Single(_launcher.Started).Program);
        Assert.False(ShareSheet.Of(_host.Runtime)!.IsOpen);
        // Closing takes the card out of the scene, while ShareSheet.Of still returns the sheet
        // object with IsOpen false.
        Assert.Null(_host.Runtime.Find("Share sheet card"));
        Assert.Equal(0, _beneathClicks);
    }

    [Fact]
    public void Cancel_closes_the_sheet_without_starting_anything_and_the_ui_beneath_answers_again()
    {
        OpenPictureShare();

        _host.Tap("Share: Cancel");
        Assert.False(ShareSheet.Of(_host.Runtime)!.IsOpen);
        // The same button that stayed at 0 under an open sheet now gets the tap, so closing also
        // lifts the block on input.
        _host.Tap("Beneath");

        Assert.Empty(_launcher.Started);
        Assert.Equal(1, _beneathClicks);
    }

    [Fact]
    public void A_share_with_no_attachment_shows_no_picture()
    {
        new ShareRequest(_host.Runtime, new ShareDefaults("Subject", "Text", "Title", "")).Share();
        _host.Frame();

        Assert.Null(_host.Runtime.Find("Share sheet picture"));
        // Without a picture, the choices to open, copy or save one are missing too.
        Assert.Equal(["Copy message", "E-mail"], ShareSheet.Of(_host.Runtime)!.Page!.Options.Select(o => o.Label));
    }
    [Fact]
    public void A_sheet_opened_again_shows_its_own_picture_when_the_earlier_one_arrives_late()
    {
        var loads = new List<Action>();
        // Each load is put in the list instead of being run, so the test decides when and in what
        // order the loads finish.
        _host.Runtime.Services.Get<PictureLoader>().RunInBackground = loads.Add;
        File.WriteAllBytes(_host.File("Second.png"), PngFixture.Gradient(3, 5));
        var defaults = new ShareDefaults("Subject", "Text", "Title", "");
        new ShareRequest(_host.Runtime, defaults).AddFile(_host.File("Screenshot.png")).Share();
        new ShareRequest(_host.Runtime, defaults).AddFile(_host.File("Second.png")).Share();
        _host.Frame();
        Assert.Equal(2, loads.Count);

        loads[1](); // the second opening's picture first,
        // The frames after each load give its result time to reach the sheet on the main thread.
        _host.Frames(2);
        loads[0](); // the first one's late
        _host.Frames(2);

        var sheet = ShareSheet.Of(_host.Runtime)!;
        var shown = _host.Runtime.Find("Share sheet picture")!.GetComponent<Image>()!;
        // 3 by 5 is the second picture; 6 by 4 here would mean that the late load had replaced the
        // newer one.
        Assert.Equal((3, 5), (sheet.Picture!.Texture.Width, sheet.Picture.Texture.Height));
        Assert.Same(sheet.Picture, shown.Sprite);
    }
}
