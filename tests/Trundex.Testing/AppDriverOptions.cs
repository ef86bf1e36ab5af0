using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.Testing;

/// <summary>How <see cref="TestDriver.App(AppDriverOptions)"/> sets the whole app up.</summary>
public sealed record AppDriverOptions
{
    /// <summary>The scene to start in after the start-up hooks; null starts with the opening.</summary>
    public string? Scene { get; init; }

    /// <summary>Settings kept in memory unless another backend is given.</summary>
    public ISettingsBackend? Settings { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public AppLinks Links { get; init; } = new();

    /// <summary>Ends the frames the driver runs itself; null draws nothing.</summary>
    public IFramePresenter? Presenter { get; init; }

    /// <summary>Sinks the log writes to besides the driver's own memory (a line counter, for example).</summary>
    public IReadOnlyList<ILogSink> Sinks { get; init; } = [];

    /// <summary>Keeps the log's lines in the driver's memory; a benchmark counting allocations turns it off.</summary>
    public bool KeepLog { get; init; } = true;

    /// <summary>Starts the app at once; otherwise the caller calls <see cref="TestDriver.StartApp"/> (after opening a window, say).</summary>
    public bool Start { get; init; } = true;
}
