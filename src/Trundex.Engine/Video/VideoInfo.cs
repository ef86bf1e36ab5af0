using Trundex.Engine.Rendering;

namespace Trundex.Engine.Video;

/// <summary>What a decoder found out about a video when it opened it.</summary>
/// <param name="Width">Width of the pictures the decoder delivers (after any scaling to the budget).</param>
/// <param name="Height">Height of the pictures the decoder delivers.</param>
/// <param name="FrameRate">Frames per second.</param>
/// <param name="FrameCount">Number of pictures in the video.</param>
/// <param name="HasSound">The file carries a sound track.</param>
/// <param name="Format">How the bytes of each delivered picture are laid out.</param>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, long FrameCount, bool HasSound, TextureFormat Format = TextureFormat.Rgba32)
{
    /// <summary>Length in seconds: frame count / frame rate.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;

    /// <summary>Bytes of one delivered picture.</summary>
    public int FrameBytes => Texture2D.ByteCount(Width, Height, Format);
}
