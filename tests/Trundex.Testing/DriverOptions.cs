using Trundex.Engine.Platform;
using Trundex.Engine.Settings;

namespace Trundex.Testing;

/// <summary>How a <see cref="TestDriver"/> on scenes built by the test sets its runtime up; every default is the runtime's own.</summary>
public sealed record DriverOptions
{
    public ISettingsBackend? Settings { get; init; }

    /// <summary>Registers the app's services through its root (with share programs never started); without it the runtime has none (engine tests).</summary>
    public bool AppServices { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The screen's size in pixels; null keeps the runtime's.</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>Gives the runtime a temporary data folder of its own (with "assets" inside for streaming assets), removed with the driver.</summary>
    public bool DataFolder { get; init; }

    /// <summary>A data folder the test owns (streaming assets stay the runtime's); the driver neither makes nor removes it.</summary>
    public string? DataDir { get; init; }

    /// <summary>Ends every frame the driver runs (a stand-in screen).</summary>
    public Engine.Core.IFramePresenter? Presenter { get; init; }
}
