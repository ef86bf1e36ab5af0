/*
 * Runs ffprobe on the shipped opening video and checks its JSON report, so ffprobe must be on the
 * path.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Trundex.App.Tests.Scenes;

/// <summary>The opening video that ships with the app.</summary>
public class OpeningVideoTests
{
    private static string Opening => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "opening.mp4");

    [Fact]
    public void The_opening_is_a_small_30_fps_H264_yuv420p_video_of_about_three_seconds()
    {
        Assert.True(new FileInfo(Opening).Length < 1024 * 1024);
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-print_format", "json", "-show_streams", Opening }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // The output is read to its end before waiting for the exit; the other way round, a full
        // pipe could block both processes.
        using var report = JsonDocument.Parse(process.StandardOutput.ReadToEnd());
        process.WaitForExit();
        var streams = report.RootElement.GetProperty("streams").EnumerateArray().ToList();
        // Exactly one stream, so the file carries no sound track.
        var video = Assert.Single(streams);
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
        Assert.Equal("30/1", video.GetProperty("avg_frame_rate").GetString());
        // 90 frames at 30 a second make three seconds.
        Assert.Equal("90", video.GetProperty("nb_frames").GetString());
    }
}
