namespace Trundex.Platform.Tracking.Recognition;

/// <summary>A camera source whose pictures are shown behind the AR content (a video file, a real camera).</summary>
public interface ICameraPicture
{
    /// <summary>The newest picture in RGBA (rows from the top), with its size and number; null before the first. Any thread.</summary>
    (byte[] Rgba, int Width, int Height, long Number)? Picture { get; }
}
