namespace Trundex.Engine.Platform;

/// <summary>The window's drawable size in pixels, set by the host before each frame.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;
}
