using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.Platform.Android;

/// <summary>
/// The phone the desktop pretends to be: which Android packages are installed. Tests set it
/// directly; a run reads it from a file (one package name a line, "#" starts a comment) or from the
/// setting <see cref="SettingKey"/> (names separated by commas).
/// </summary>
public sealed class DeviceProfile
{
    public const string SettingKey = "device.installed_packages";

    /// <summary>Installed package names, in the order the package manager lists them.</summary>
    public List<string> InstalledPackages { get; } = new();

    public static DeviceProfile WithPackages(params string[] packages)
    {
        var profile = new DeviceProfile();
        profile.InstalledPackages.AddRange(packages);
        return profile;
    }

    /// <summary>Package names separated by new lines or commas; a name that is not a package name is skipped with a log line.</summary>
    public static DeviceProfile Parse(string text, Log log)
    {
        var profile = new DeviceProfile();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var skipped = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            var hash = rawLine.IndexOf('#');
            var line = hash >= 0 ? rawLine[..hash] : rawLine;
            foreach (var part in line.Split(','))
            {
                var name = part.Trim();
                if (name.Length == 0) continue;
                if (!IsPackageName(name))
                {
                    if (++skipped <= SkippedNamesLogged)
                        log.Warning($"Device profile: \"{Printable(name)}\" is not an Android package name; it is left out.");
                }
                else if (seen.Add(name))
                    profile.InstalledPackages.Add(name);
            }
        }
        if (skipped > SkippedNamesLogged)
            log.Warning($"Device profile: {skipped - SkippedNamesLogged} more names that are not Android package names are left out.");
        return profile;
    }

    private const int SkippedNamesLogged = 10;

    /// <summary>The most of a profile file that is read; a phone's package list is a few kilobytes.</summary>
    public const int MaximumFileBytes = 1 << 20;

    /// <summary>
    /// The profile in the file; a missing or unreadable file gives one log line and a phone with no
    /// packages. Only the first <see cref="MaximumFileBytes"/> are read (a longer file, or a device
    /// that never ends, gives one warning), up to the last whole line.
    /// </summary>
    public static DeviceProfile FromFile(string path, Log log)
    {
        try
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaximumFileBytes + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > MaximumFileBytes)
            {
                log.Warning($"Device profile {path} is longer than {MaximumFileBytes / (1 << 20)} MB; only its first {MaximumFileBytes / (1 << 20)} MB are read.");
                length = Array.LastIndexOf(buffer, (byte)'\n', MaximumFileBytes - 1) + 1;
            }
            var start = length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0; // a byte-order mark
            return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, start, Math.Max(0, length - start)), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Device profile {path} could not be read ({e.Message}); the device has no installed packages.");
            return new DeviceProfile();
        }
    }

    public static DeviceProfile FromSettings(SettingsStore settings, Log log) =>
        Parse(settings.GetString(SettingKey), log);

    /// <summary>Dot-separated parts, each a letter or underscore followed by letters, digits or underscores.</summary>
    public static bool IsPackageName(string name)
    {
        var parts = name.Split('.');
        foreach (var part in parts)
        {
            if (part.Length == 0 || !(char.IsAsciiLetter(part[0]) || part[0] == '_')) return false;
            foreach (var c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
