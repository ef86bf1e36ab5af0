using Trundex.Content;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Platform.Recording;

namespace Trundex.App.Hosting;

/// <summary>How a host sets the app up: where its files go and how it presents itself.</summary>
public sealed record AppHostOptions
{
    /// <summary>Settings, "Player.log" and the app's files; by default the user's data folder.</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    public bool Editor { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string? DeviceProfilePath { get; init; }

    /// <summary>Pictures of the person's own that become image targets.</summary>
    public IReadOnlyList<string> TargetPaths { get; init; } = Array.Empty<string>();

    /// <summary>A video file, or a camera device (/dev/videoN), whose pictures replace the simulated room's.</summary>
    public string? CameraFile { get; init; }

    public string? CameraDevice { get; init; }

    /// <summary>Also write the log to the console.</summary>
    public bool ConsoleLog { get; init; } = true;

    public AppLinks Links { get; init; } = new();

    /// <summary>How the screen recorder records (rate, queue, encoder preset).</summary>
    public RecorderOptions Recorder { get; init; } = new();

    /// <summary>Starts the recorder's encoders; by default ffmpeg from the PATH.</summary>
    public IVideoEncoderFactory? VideoEncoders { get; init; }

    /// <summary>The content store to use; by default the runtime gets a store of its own.</summary>
    public ContentStore? Content { get; init; }

    /// <summary>
    /// Runs after the root has registered the runtime's services and before the start-up hooks and
    /// the first scene: the place to put fakes in (tests) with <c>runtime.Services.Set</c>.
    /// </summary>
    public Action<Runtime>? ConfigureServices { get; init; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/trundex, else ~/.local/share/trundex.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "trundex");
    }
}
