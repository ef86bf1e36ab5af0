using System.Globalization;

namespace Trundex.App.Hosting;

/// <summary>Parses the app's command line. Errors come back as one readable message.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: trundex [options]
          --scene NAME          start in the named scene, after the start-up hooks
          --size WxH            window size in pixels (default 540x960)
          --data-dir DIR        folder for settings, the log (Player.log) and files
          --editor              run as the development editor
          --quit-after SECONDS  quit cleanly after this much game time
          --script FILE         play a script of input steps (one a line, # for comments)
          --headless            run without a window (needs --script or --quit-after)
          --hidden              open the window hidden
          --multisampling on|off  smooth edges with 4x multisampling (default: on with a GPU, off on software GL)
          --device-profile FILE use this device profile (installed apps, review behaviour)
          --record FILE|auto    record the window to a new video in the data folder (auto: named by date and time)
          --help                show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value.");
                var value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) throw new FormatException($"{arg} needs a value, not an empty text.");
                return value;
            }
            try
            {
                switch (arg)
                {
                    case "--scene": options = options with { Scene = Value() }; break;
                    case "--size":
                        var (w, h) = ParseSize(Value());
                        options = options with { Width = w, Height = h };
                        break;
                    case "--data-dir": options = options with { DataDir = Value() }; break;
                    case "--editor": options = options with { Editor = true }; break;
                    case "--quit-after": options = options with { QuitAfterSeconds = ParseSeconds(Value()) }; break;
                    case "--script": options = options with { ScriptPath = Value() }; break;
                    case "--headless": options = options with { Headless = true }; break;
                    case "--hidden": options = options with { HiddenWindow = true }; break;
                    case "--multisampling": options = options with { Multisampling = ParseSwitch(arg, Value()) }; break;
                    case "--device-profile": options = options with { DeviceProfilePath = Value() }; break;
                    case "--record": options = options with { Record = Value() }; break;
                    case "--help" or "-h": options = options with { ShowHelp = true }; break;
                    default: throw new FormatException($"Unknown option '{arg}'.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        if (options is { Headless: true, Record: not null, ShowHelp: false })
        {
            error = "--record needs a window: without one there is nothing to read back.";
            return false;
        }
        if (options is { Headless: true, ScriptPath: null, QuitAfterSeconds: null, ShowHelp: false })
        {
            error = "--headless needs --script or --quit-after: without a window nothing else would end the run.";
            return false;
        }
        return true;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new FormatException($"--size wants WIDTHxHEIGHT between 64 and 8192 pixels, not '{text}'.");
    }

    private static bool ParseSwitch(string option, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"{option} wants on or off, not '{text}'."),
    };

    private static float ParseSeconds(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)) return s;
        throw new FormatException($"--quit-after wants a number of seconds, not '{text}'.");
    }
}
