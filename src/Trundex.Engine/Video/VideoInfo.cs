namespace Trundex.Engine.Video;

/// <summary>What a decoder found out about a video when it opened it.</summary>
/// <param name="FrameRate">Frames per second.</param>
/// <param name="FrameCount">Number of pictures in the video.</param>
/// <param name="HasSound">The file carries a sound track.</param>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, long FrameCount, bool HasSound)
{
    /// <summary>Length in seconds: frame count / frame rate.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;

    public int FrameBytes => Width * Height * 4;
}
