/*
 * Checks that a video which cannot be played leads to one error event and one logged line with the
 * reason, and never to a ready player. The cases cover bad files, a missing ffmpeg and refused
 * addresses; the last test covers a failing listener, which must not stop playback. Each test
 * drives a VideoScene and then reads its events and log.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters for the
/// count of ffmpeg processes below.
/// </summary>
[Collection(FfmpegCollection.Name)]
public class VideoFaultTests
{
    /// <summary>
    /// The reason is only a part of the logged line. The two size cases lie just over 8192 on one
    /// side, a size that PixelBudgetTests expects to play. Opening a FIFO can block until something
    /// writes to it, so it has to be recognised by its kind.
    /// </summary>
    private static readonly (string File, string Reason)[] Unplayable =
    {
        ("missing.mp4", "there is no such file"),
        ("notes.txt", "damaged or not a video"),
        ("noise.mp4", "damaged or not a video"),
        ("pattern-moov-last-cut.mp4", "damaged or not a video"),
        ("still.png", "still picture"),
        ("sound-only.wav", "no video stream"),
        ("too-wide.mkv", "8200 x 16 pixels"),
        ("too-tall.mkv", "100 x 8193 pixels"),
        ("pipe.mp4", "it is a FIFO"),
    };

    /// <summary>Each file, decoded by ffmpeg as a child and in this process.</summary>
    public static TheoryData<string, string, bool> UnplayableFiles()
    {
        var data = new TheoryData<string, string, bool>();
        // Nine files in two ways of decoding give 18 cases.
        foreach (var inProcess in new[] { false, true })
            foreach (var (file, reason) in Unplayable) data.Add(file, reason, inProcess);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnplayableFiles))]
    public void A_video_that_cannot_be_played_is_logged_once_and_never_ready(string file, string reason, bool inProcess)
    {
        using var host = new VideoScene(TestVideos.Path(file), inProcess: inProcess);
        host.RunUntil(() => host.Events.Contains("error"), "the error event");
        // The extra frames give a repeated error or a late ready the chance to show up.
        host.TimedFrames(10);

        Assert.Equal(new[] { "error" }, host.Events);
        Assert.False(host.Player.isPrepared);
        Assert.False(host.Player.isPlaying);
        Assert.Null(host.Player.texture);
        var line = Assert.Single(host.Log.Texts(LogLevel.Error));
        Assert.Contains($"the video '{TestVideos.Path(file)}' cannot be played", line);
        Assert.Contains(reason, line);
        Assert.False(host.IsHeld);
    }

    [Fact]
    public void Without_ffmpeg_the_player_says_so_once_and_never_raises_ready()
    {
        // Looking for the tools in an empty folder makes them missing even where ffmpeg is
        // installed, and the video itself is a playable one.
        var empty = Directory.CreateTempSubdirectory("trundex-no-ffmpeg-").FullName;
        using var host = new VideoScene(TestVideos.Counter, tools: new FfmpegTools(empty));
        host.RunUntil(() => host.Events.Contains("error"), "the error event");
        host.TimedFrames(5);
        Assert.Equal(new[] { "error" }, host.Events);
        Assert.Contains("ffmpeg is not installed", Assert.Single(host.Log.Texts(LogLevel.Error)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://example.com/clip.mp4")]
    [InlineData("../../outside.mp4")]
    public void An_address_that_is_not_a_playable_file_is_refused_at_once(string address)
    {
        using var host = new VideoScene(address);
        // One frame is enough because the address is refused before any decoder starts, which the
        // process count below confirms.
        host.Frame();
        Assert.Equal(new[] { "error" }, host.Events);
        Assert.Single(host.Log.Texts(LogLevel.Error));
        Assert.Equal(0, ChildProcessCensus.Ffmpeg());
    }

    [Fact]
    public void A_listener_that_fails_on_ready_is_logged_and_playback_goes_on()
    {
        using var host = new VideoScene(TestVideos.Counter);
        host.Player.AddEventListener("ready", _ => throw new InvalidOperationException("listener broke"));
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(10);
        Assert.Contains(host.Log.Texts(LogLevel.Error), l => l.Contains("listener broke"));
        // Ten steps after ready give picture 5, the same as without the failing listener.
        Assert.Equal(5, host.ShownCounterFrame());
    }
}
