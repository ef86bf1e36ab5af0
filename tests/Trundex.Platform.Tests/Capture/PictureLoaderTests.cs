/*
 * Checks which file URLs the PictureLoader service reads and how its requests complete. A URL
 * refused by its form or its folder is done as soon as Load returns, while a file that has to be
 * looked at completes through the main-thread queue, so a test must run a frame before reading the
 * result. Files are placed in the driver's data folder, the only place these tests load from with
 * success.
 */
using Trundex.Platform.Capture;
using Trundex.Testing;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Capture;

public sealed class PictureLoaderTests : IDisposable
{
    private readonly TestDriver _host = TestDriver.Capture();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs at most five frames and stops early once the request is done. The assertion makes a
    /// request that hangs fail here, not later on a null error.
    /// </summary>
    private PictureRequest LoadAndWait(string url)
    {
        var request = _host.Runtime.Services.Get<PictureLoader>().Load(url);
        for (var i = 0; i < 5 && !request.IsDone; i++) _host.Frame();
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_file_url_in_the_data_folder_is_read_and_completes_on_the_main_thread_in_a_later_frame()
    {
        File.WriteAllBytes(_host.File("Screenshot.png"), PngFixture.Gradient(6, 4));

        var request = _host.Runtime.Services.Get<PictureLoader>().Load("file://" + _host.File("Screenshot.png"));
        Assert.False(request.IsDone); // decoded in place here, but handed over through the main-thread queue
        _host.Frame();

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal((6, 4), (request.Texture!.Width, request.Texture.Height));
    }

    [Fact]
    public void A_file_over_twenty_megabytes_is_refused_unread()
    {
        var path = _host.File("big.png");
        File.WriteAllBytes(path, PngFixture.Gradient(4, 4));
        // Growing the file by SetLength to 20,971,521 bytes puts it one byte over the limit
        // without writing them. The start is still a good picture, so the size is the only ground
        // for refusal.
        using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(20L * 1024 * 1024 + 1);

        var request = LoadAndWait("file://" + path);

        Assert.Null(request.Texture);
        Assert.Equal($"{path} is larger than 20 MB", request.Error);
    }

    [Fact]
    public void A_planted_link_is_not_followed()
    {
        var outside = Path.Combine(Path.GetTempPath(), $"trundex-outside-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(outside, PngFixture.Gradient(4, 4));
        try
        {
            // The link itself lies in the data folder and points to a good picture, so neither the
            // folder check nor the decoder would turn it down; only the check for links does.
            File.CreateSymbolicLink(_host.File("Screenshot.png"), outside);

            var request = LoadAndWait("file://" + _host.File("Screenshot.png"));

            Assert.Null(request.Texture);
            Assert.Contains("is a link; it is not followed", request.Error);
        }
        finally { File.Delete(outside); }
    }

    [Theory]
    [InlineData("https://example.com/Screenshot.png", "only file:// URLs are read")]
    [InlineData("file://relative/Screenshot.png", "does not name a full path")]
    [InlineData("file://", "does not name a full path")]
    [InlineData("file:///etc/passwd", "/etc/passwd is outside the app's data folder")]
    public void Urls_that_are_not_files_of_the_app_are_refused_at_once(string url, string reason)
    {
        var request = _host.Runtime.Services.Get<PictureLoader>().Load(url);

        Assert.True(request.IsDone);
        Assert.Null(request.Texture);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_path_that_climbs_out_of_the_data_folder_is_refused()
    {
        // The text starts with the data folder, so a plain prefix check would let it through; the
        // ".." has to be resolved first.
        var request = _host.Runtime.Services.Get<PictureLoader>().Load("file://" + _host.DataDir + "/../x/Screenshot.png");
        Assert.Contains("is outside the app's data folder", request.Error);
    }

    [Fact]
    public void A_missing_file_gives_an_error_and_no_picture()
    {
        var request = LoadAndWait("file://" + _host.File("Screenshot.png"));

        Assert.Null(request.Texture);
        Assert.Equal($"there is no file at {_host.File("Screenshot.png")}", request.Error);
    }
}
