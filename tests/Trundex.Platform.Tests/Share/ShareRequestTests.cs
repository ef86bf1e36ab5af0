/*
 * Follows a ShareRequest from its defaults through AddFile to Share, and reads the result from the
 * page of the ShareSheet that belongs to the runtime. Faults show up as log lines, not exceptions,
 * so the tests check the host's log as well as the page. A path is checked twice: AddFile wants an
 * existing file, and the sheet later drops one outside the data folder.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Share;
using Trundex.Testing;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Share;

public sealed class ShareRequestTests : IDisposable
{
    private static readonly ShareDefaults Defaults = new("Subject", "Text", "Title", " https://example.com/app");
    private readonly TestDriver _host = TestDriver.Capture();

    /// <summary>
    /// The targets are registered before a test can call Share. The recording launcher keeps real
    /// programs from starting, and the empty array means there are no folders to save in.
    /// </summary>
    public ShareRequestTests() => _host.Runtime.Services.Set(new ShareTargets(_host.Runtime, new RecordingShareLauncher(), Array.Empty<string>(), wayland: false));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_request_starts_with_the_defaults_and_no_files_mime_types_or_target_apps()
    {
        var share = new ShareRequest(_host.Runtime, Defaults);
        Assert.Equal(("Subject", "Text", "Title", " https://example.com/app"), (share.Subject, share.Text, share.Title, share.Link));
        Assert.Empty(share.Files);
        Assert.Empty(share.MimeTypes);
        Assert.Empty(share.TargetApps);
    }

    [Fact]
    public void An_existing_file_is_added_with_an_empty_mime_type_when_none_is_given()
    {
        var path = _host.File("Screenshot.png");
        File.WriteAllBytes(path, PngFixture.Gradient(2, 2));

        var share = new ShareRequest(_host.Runtime, Defaults).AddFile(path);

        Assert.Equal([path], share.Files);
        // MimeTypes runs parallel to Files: a file without a type still adds an entry, the empty
        // string, so that the indexes keep matching.
        Assert.Equal([""], share.MimeTypes);
        Assert.Empty(_host.Log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("/nowhere/Screenshot.png")]
    public void A_missing_path_logs_the_file_error_and_adds_nothing(string? path)
    {
        var share = new ShareRequest(_host.Runtime, Defaults).AddFile(path);

        Assert.Empty(share.Files);
        var line = Assert.Single(_host.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // With a null path the expected text simply ends after the colon, since joining null to a
        // string adds nothing.
        Assert.Equal("Share Error: file does not exist at path or permission denied: " + path, line.Text);
    }

    [Fact]
    public void Sharing_nothing_warns_and_opens_no_sheet()
    {
        new ShareRequest(_host.Runtime, ShareDefaults.None).Share();

        Assert.Equal(["Share Error: attempting to share nothing!"], _host.Log.Texts(LogLevel.Warning).ToArray());
        // ShareSheet.Of returns null as long as no sheet was made for the runtime, so this proves
        // more than a closed sheet would.
        Assert.Null(ShareSheet.Of(_host.Runtime));
    }

    [Fact]
    public void Sharing_opens_the_sheet_with_the_title_subject_composed_message_and_files()
    {
        var path = _host.File("Screenshot.png");
        File.WriteAllBytes(path, PngFixture.Gradient(2, 2));

        new ShareRequest(_host.Runtime, Defaults).AddFile(path).Share();

        var page = ShareSheet.Of(_host.Runtime)!.Page!;
        // The default link starts with a space and the composer adds another, hence the two spaces
        // after "Text".
        Assert.Equal(("Title", "Subject", "Text  https://example.com/app"), (page.Title, page.Subject, page.Message));
        Assert.Equal([path], page.Files);
    }

    [Fact]
    public void A_file_outside_the_data_folder_is_not_handed_to_the_sheet()
    {
        // GetTempFileName creates the file, so AddFile accepts it; only its place outside the data
        // folder keeps it off the page.
        var outside = Path.GetTempFileName();
        try
        {
            new ShareRequest(_host.Runtime, Defaults).AddFile(outside).Share();

            var page = ShareSheet.Of(_host.Runtime)!.Page!;
            Assert.Empty(page.Files);
            Assert.Contains($"Share sheet: {outside} is left out: only files in the app's data folder are shared.", _host.Log.Texts(LogLevel.Warning));
        }
        finally { File.Delete(outside); }
    }
    [Fact]
    public void A_request_with_only_a_link_opens_the_sheet_with_the_link_as_its_message()
    {
        // A link alone counts as something to share, and with an empty text it becomes the message
        // without a space before it.
        new ShareRequest(_host.Runtime, ShareDefaults.None) { Link = "https://example.com/app" }.Share();

        var page = ShareSheet.Of(_host.Runtime)!.Page!;
        Assert.Equal("https://example.com/app", page.Message);
        Assert.Empty(_host.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Screenshot.png", true)]
    [InlineData("SHOT.PNG", true)]
    [InlineData("photo.jpeg", true)]
    [InlineData("clip.mp4", false)]
    [InlineData("notes.txt", false)]
    public void A_file_given_without_a_type_offers_to_copy_the_picture_when_its_name_says_it_is_one(string name, bool picture)
    {
        var path = _host.File(name);
        // The bytes are a PNG in each row, so only the extension can decide: clip.mp4 gets no copy
        // choice although it holds a picture, and SHOT.PNG gets one despite its capitals.
        File.WriteAllBytes(path, PngFixture.Gradient(2, 2));

        new ShareRequest(_host.Runtime, Defaults).AddFile(path).Share();

        var labels = ShareSheet.Of(_host.Runtime)!.Page!.Options.Select(o => o.Label);
        Assert.Equal(picture, labels.Contains("Copy picture"));
    }
}
