namespace Trundex.App.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    /// <summary>Start in this scene (after the start-up hooks) instead of the opening.</summary>
    public string? Scene { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Settings, the log ("Player.log") and the app's files go here.</summary>
    public string? DataDir { get; init; }

    /// <summary>Runs as the development editor.</summary>
    public bool Editor { get; init; }

    /// <summary>Quit cleanly after this much game time.</summary>
    public float? QuitAfterSeconds { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Runs without a window (automated checks on machines without a display).</summary>
    public bool Headless { get; init; }

    /// <summary>A device profile file (installed packages, review behaviour) to use instead of the saved one.</summary>
    public string? DeviceProfilePath { get; init; }

    public bool ShowHelp { get; init; }
}
