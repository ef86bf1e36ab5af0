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
        foreach (var rawLine in text.Split('\n'))
        {
            var hash = rawLine.IndexOf('#');
            var line = hash >= 0 ? rawLine[..hash] : rawLine;
            foreach (var part in line.Split(','))
            {
                var name = part.Trim();
                if (name.Length == 0) continue;
                if (!IsPackageName(name))
                    log.Warning($"Device profile: \"{Printable(name)}\" is not an Android package name; it is left out.");
                else if (!profile.InstalledPackages.Contains(name))
                    profile.InstalledPackages.Add(name);
            }
        }
        return profile;
    }

    /// <summary>The profile in the file; a missing or unreadable file gives one log line and a phone with no packages.</summary>
    public static DeviceProfile FromFile(string path, Log log)
    {
        try { return Parse(File.ReadAllText(path), log); }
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
