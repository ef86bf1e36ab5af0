/*
 * Turns the argument list into a CommandLineOptions record, going from left to right and copying
 * the record for each option it meets. Bad input inside the loop, from the helpers or from the
 * host's callback, is raised as a FormatException, which TryParse turns into its error text and a
 * false result. Rules that involve several options are checked only after the loop, so the order
 * of the arguments does not matter to them.
 */
using System.Globalization;

namespace Trundex.App.Hosting;

/// <summary>Parses the app's command line. Errors come back as one readable message.</summary>
public static class CommandLine
{
    /// <summary>
    /// Leaves out --help, which UsageWith adds as the last line, after any options of the host.
    /// </summary>
    public const string Usage = """
        Usage: trundex [options]
          --scene NAME          start in the named scene, after the start-up hooks
          --size WxH            window size in pixels (default 540x960)
          --data-dir DIR        folder for settings, the log (Player.log) and files
          --editor              run as the development editor
          --quit-after SECONDS  quit cleanly after this much game time
          --script FILE         play a script of input steps (one a line, # for comments)
          --headless            run without a window (needs --script or --quit-after)
          --device-profile FILE use this device profile (installed apps, review behaviour)
          --target FILE         a picture that becomes an image target (may be given more than once)
          --camera-file FILE    the camera's pictures come from this video file
          --camera-device DEV   the camera's pictures come from this camera device (/dev/videoN)
        """;

    private const string HelpLine = "  --help                show this text";

    /// <summary>The usage text with the host's own options (lines in the same layout) before --help.</summary>
    public static string UsageWith(string hostOptions) =>
        string.IsNullOrEmpty(hostOptions) ? $"{Usage}\n{HelpLine}" : $"{Usage}\n{hostOptions.TrimEnd('\n')}\n{HelpLine}";

    /// <summary>
    /// Reads the app's options; an option the app does not know goes to <paramref name="hostOption"/>
    /// (given the option and a way to take its value), which says whether the host knew it.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error, HostOption? hostOption = null)
    {
        // Both out values are set first, so every return leaves them assigned. After a failure,
        // options holds only what was read before the bad argument.
        options = new CommandLineOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the option and moves the loop's own i past it, so that the
            // value is not read as an option next. With "--size 800x600 --editor", i goes from 0
            // to 1 here and the loop carries on at 2. The value is taken whatever it looks like,
            // even if it starts with dashes.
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
                    case "--device-profile": options = options with { DeviceProfilePath = Value() }; break;
                    // Adds to the list where the other options replace: two --target options keep
                    // both paths, while of two --scene options the last one counts.
                    case "--target": options = options with { TargetPaths = options.TargetPaths.Append(Value()).ToArray() }; break;
                    case "--camera-file": options = options with { CameraFile = Value() }; break;
                    case "--camera-device": options = options with { CameraDevice = Value() }; break;
                    // Does not end the loop, so a bad argument after --help is still reported as
                    // an error.
                    case "--help" or "-h": options = options with { ShowHelp = true }; break;
                    default:
                        // Without a callback the result is null, which is not true, so the option
                        // counts as unknown. The callback calls Value only for an option that has
                        // a value; calling it uses up the next argument.
                        if (hostOption?.Invoke(arg, Value) != true) throw new FormatException($"Unknown option '{arg}'.");
                        break;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        if (options is { CameraFile: not null, CameraDevice: not null })
        {
            error = "--camera-file and --camera-device both name the camera: give one of them.";
            return false;
        }
        // ShowHelp is exempt, so "--headless --help" parses without a script or a time limit.
        if (options is { Headless: true, ScriptPath: null, QuitAfterSeconds: null, ShowHelp: false })
        {
            error = "--headless needs --script or --quit-after: without a window nothing else would end the run.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Accepts digits only, on both sides of one x or X: "800X600" gives (800, 600), while "800x",
    /// "+800x600" and "800x600x2" are refused. Both limits, 64 and 8192, are themselves allowed.
    /// </summary>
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

    /// <summary>
    /// Reads a point as the decimal sign whatever the system's language, so "1.5" works and "1,5"
    /// fails. Zero is allowed; NaN fails the s &gt;= 0 test and infinity the IsFinite test.
    /// </summary>
    private static float ParseSeconds(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)) return s;
        throw new FormatException($"--quit-after wants a number of seconds, not '{text}'.");
    }
}
