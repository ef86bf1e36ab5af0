/*
 * Checks how VideoAddress.TryResolve turns an address into a file path or a reason for refusal,
 * working on the text alone with files that the tests do not create.
 */
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

public class VideoAddressTests
{
    private const string Assets = "/opt/app/StreamingAssets";

    /// <summary>
    /// Relative addresses are joined to the assets folder after trimming, and absolute paths stay
    /// as they are. A file URL also has its escapes decoded, so %20 becomes a space.
    /// </summary>
    [Theory]
    [InlineData("opening.mp4", "/opt/app/StreamingAssets/opening.mp4")]
    [InlineData("clips/a b.mp4", "/opt/app/StreamingAssets/clips/a b.mp4")]
    [InlineData("clips/../opening.mp4", "/opt/app/StreamingAssets/opening.mp4")]
    [InlineData("/home/me/video.mp4", "/home/me/video.mp4")]
    [InlineData("file:///home/me/my%20video.mp4", "/home/me/my video.mp4")]
    [InlineData("  opening.mp4 ", "/opt/app/StreamingAssets/opening.mp4")]
    public void Playable_addresses_become_file_paths(string address, string expected)
    {
        Assert.True(VideoAddress.TryResolve(address, Assets, out var path, out var problem), problem);
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// Two dots are judged by where the whole path ends: clips/../opening.mp4 stays inside,
    /// clips/../../secret.mp4 does not.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("../secret.mp4", "inside the packaged assets")]
    [InlineData("clips/../../secret.mp4", "inside the packaged assets")]
    [InlineData("http://example.com/a.mp4", "not http")]
    [InlineData("concat:a.mp4|b.mp4", "not concat")]
    public void Other_addresses_are_refused_with_the_reason(string address, string reason)
    {
        Assert.False(VideoAddress.TryResolve(address, Assets, out _, out var problem));
        Assert.Contains(reason, problem);
    }
}
