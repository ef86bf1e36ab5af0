using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// Whether what a file holds can be played: a moving picture (not a still image or sound only) of
/// 1 to <see cref="VideoProbe.MaxSide"/> pixels a side, with a frame rate and frames. The frame
/// count is the container's, else the length times the rate.
/// </summary>
public static class VideoChecks
{
    public static bool TryMake(string formatName, VideoStreamFacts? video, bool hasSound, double formatSeconds, out VideoInfo info, out string problem)
    {
        info = default;
        problem = "";
        if (formatName.Contains("image2", StringComparison.Ordinal) || formatName.EndsWith("_pipe", StringComparison.Ordinal))
        {
            problem = "it is a still picture, not a video";
            return false;
        }
        if (video is not { } v)
        {
            problem = "it has no picture to show (no video stream)";
            return false;
        }
        if (v.Width < 1 || v.Height < 1 || v.Width > VideoProbe.MaxSide || v.Height > VideoProbe.MaxSide)
        {
            problem = $"its picture is {v.Width} x {v.Height} pixels; 1 to {VideoProbe.MaxSide} a side can be played";
            return false;
        }
        var rate = Usable(v.AverageRate) > 0 ? v.AverageRate : Usable(v.RealRate);
        if (rate <= 0 || rate > 1000)
        {
            problem = "it has no usable frame rate";
            return false;
        }
        var frames = v.FrameCount;
        if (frames <= 0)
        {
            var seconds = Usable(v.Seconds) > 0 ? v.Seconds : Usable(formatSeconds);
            frames = (long)Math.Round(seconds * rate);
        }
        if (frames <= 0)
        {
            problem = "it holds no frames";
            return false;
        }
        info = new VideoInfo(v.Width, v.Height, rate, frames, hasSound);
        return true;
    }

    private static double Usable(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}
