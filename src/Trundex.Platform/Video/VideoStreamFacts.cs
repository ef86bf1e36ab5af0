namespace Trundex.Platform.Video;

/// <summary>What a file says of its video stream, before any check: rates and lengths are 0 where it says nothing.</summary>
/// <param name="AverageRate">The average frame rate.</param>
/// <param name="RealRate">The lowest rate that represents every timestamp, used when there is no average.</param>
/// <param name="FrameCount">Frames the container counts.</param>
/// <param name="Seconds">The stream's own length.</param>
public readonly record struct VideoStreamFacts(int Width, int Height, double AverageRate, double RealRate, long FrameCount, double Seconds);
