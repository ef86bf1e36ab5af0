/*
 * Feeds hand-made ffprobe reports to VideoProbe.TryParse and checks what it refuses and what it
 * reads. Report builds the JSON with a single video stream, so each test varies just the values it
 * is about and needs neither ffmpeg nor a file.
 */
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>The checks on ffprobe's report that no small real file can reach (the real files are in <see cref="VideoFaultTests"/>).</summary>
public class VideoProbeTests
{
    [Theory]
    [InlineData(0, 480, "30/1", "90", "0 x 480 pixels")]
    [InlineData(640, 0, "30/1", "90", "640 x 0 pixels")]
    [InlineData(8193, 100, "30/1", "90", "8193 x 100 pixels")]
    [InlineData(640, 480, "0/0", "90", "no usable frame rate")]
    [InlineData(640, 480, "30/1", "0", "no frames")]
    public void A_report_outside_what_can_be_played_is_refused(int width, int height, string rate, string frames, string reason)
    {
        // The length is "0" as well, so in the row with 0 frames no count can be worked out from
        // it instead.
        var json = Report(width, height, rate, frames, duration: "0");
        Assert.False(VideoProbe.TryParse(json, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void The_frame_count_comes_from_the_length_when_the_container_does_not_say()
    {
        // A null count leaves nb_frames out, so the length has to decide: 2.002 s x 30000/1001 =
        // 60 frames. A side of 8192 is accepted here, while 8193 is refused above.
        Assert.True(VideoProbe.TryParse(Report(8192, 8192, "30000/1001", null, "2.002"), out var info, out var problem), problem);
        Assert.Equal((8192, 8192, 60L), (info.Width, info.Height, info.FrameCount));
        Assert.Equal(29.97, info.FrameRate, 2);
    }

    private static string Report(int width, int height, string rate, string? frames, string duration)
    {
        var count = frames is null ? "" : $"\"nb_frames\": \"{frames}\", ";
        return "{\"streams\": [{\"codec_type\": \"video\", " +
            $"\"width\": {width}, \"height\": {height}, \"avg_frame_rate\": \"{rate}\", \"r_frame_rate\": \"{rate}\", {count}\"duration\": \"{duration}\"" +
            "}], \"format\": {\"format_name\": \"mov,mp4,m4a,3gp,3g2,mj2\", " + $"\"duration\": \"{duration}\"" + "}}";
    }
}
