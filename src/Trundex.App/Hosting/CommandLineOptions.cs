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

    /// <summary>Pictures of the person's own that become image targets (--target, any number of times).</summary>
    public IReadOnlyList<string> TargetPaths { get; init; } = Array.Empty<string>();

    /// <summary>A video file whose pictures are the camera's, instead of the simulated room.</summary>
    public string? CameraFile { get; init; }

    /// <summary>A camera device such as /dev/video0 whose pictures are the camera's.</summary>
    public string? CameraDevice { get; init; }

    public bool ShowHelp { get; init; }
}
