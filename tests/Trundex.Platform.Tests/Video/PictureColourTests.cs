using System.Diagnostics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

/// <summary>The player's pictures have the colours ffmpeg itself gives them.</summary>
[Collection(FfmpegCollection.Name)]
public class PictureColourTests
{
    [Fact]
    public void The_first_picture_of_a_colour_pattern_matches_ffmpegs_own_rgba_decoding()
    {
        using var host = new VideoScene(TestVideos.Path("pattern.mp4"), playOnLoad: false);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        var texture = host.Player.texture!;
        Assert.Equal(TextureFormat.Yuv420, texture.Format); // the window converts it; this is the same conversion on the CPU
        var ours = new byte[texture.Width * texture.Height * 4];
        YuvToRgba.Convert(texture.Pixels, ours, texture.Width, texture.Height, 0, texture.Height);
        var theirs = FfmpegFirstFrame(TestVideos.Path("pattern.mp4"), ours.Length);

        long total = 0;
        for (var i = 0; i < ours.Length; i++)
        {
            var d = Math.Abs(ours[i] - theirs[i]);
            total += d;
        }
        var mean = (double)total / ours.Length;
        Assert.True(mean < 2.5, $"mean difference {mean:0.00} per channel");
        // Inside the colour bars (away from edges, where chroma upsampling differs) the colours agree closely.
        for (var x = 20; x < 320; x += 40)
        {
            var i = (60 * 320 + x) * 4;
            for (var c = 0; c < 4; c++) Assert.InRange(ours[i + c] - theirs[i + c], -3, 3);
        }
    }

    private static byte[] FfmpegFirstFrame(string path, int bytes)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-i", path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var frame = new byte[bytes];
        process.StandardOutput.BaseStream.ReadExactly(frame);
        process.WaitForExit();
        return frame;
    }
}
