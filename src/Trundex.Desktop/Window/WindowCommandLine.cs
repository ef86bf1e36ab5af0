namespace Trundex.Desktop.Window;

/// <summary>The command-line options that only matter to the window; the app reads the rest.</summary>
public sealed class WindowCommandLine
{
    public const string Usage = """
          --hidden              open the window hidden
          --multisampling on|off  smooth edges with 4x multisampling (default: on with a GPU, off on software GL)
          --record FILE|auto    record the window to a new video in the data folder (auto: named by date and time)
        """;

    /// <summary>The value of --record that names the file by the date and time.</summary>
    public const string AutoRecording = "auto";

    /// <summary>Opens the window hidden (window tests).</summary>
    public bool Hidden { get; private set; }

    /// <summary>Multisampling on or off; null leaves the choice to the window (off on software GL).</summary>
    public bool? Multisampling { get; private set; }

    /// <summary>Record the window from the first frame to the end: <see cref="AutoRecording"/>, or a file in the data folder.</summary>
    public string? Record { get; private set; }

    /// <summary>Reads one option if it is the window's; a bad value throws a <see cref="FormatException"/>.</summary>
    public bool TryRead(string option, Func<string> value)
    {
        switch (option)
        {
            case "--hidden":
                Hidden = true;
                return true;
            case "--multisampling":
                Multisampling = ParseSwitch(option, value());
                return true;
            case "--record":
                Record = value();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The window's options of this command line for a window of the given size.</summary>
    public WindowOptions For(int width, int height) => new() { Width = width, Height = height, Hidden = Hidden, Multisampling = Multisampling };

    private static bool ParseSwitch(string option, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"{option} wants on or off, not '{text}'."),
    };
}
