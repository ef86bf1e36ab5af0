namespace Trundex.Desktop.Window;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Trundex";

    public bool Resizable { get; init; } = true;

    /// <summary>Opens the window without showing it (window tests, automated runs).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Smooths edges with 4x multisampling: true on, false off, null (the default) on where a GPU
    /// draws and off on software GL, where it roughly doubles the time of a frame.
    /// </summary>
    public bool? Multisampling { get; init; }
}
