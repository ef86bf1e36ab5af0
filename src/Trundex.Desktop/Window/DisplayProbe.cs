namespace Trundex.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened at all. Opening one without a display crashes the process
/// inside the windowing library, where it cannot be caught, so the check has to come first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage =
        "No display is available (neither DISPLAY nor WAYLAND_DISPLAY names a running server); " +
        "run under a desktop session or a virtual screen such as xvfb-run, or run headless.";

    public static bool IsAvailable() => IsAvailable(
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable("DISPLAY"),
        Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        File.Exists);

    /// <summary>
    /// On X11/Wayland systems a display needs a named server; a local X display (":1") must also have
    /// its socket, so that a stale DISPLAY left from a closed virtual screen counts as none.
    /// </summary>
    public static bool IsAvailable(bool usesX11OrWayland, string? display, string? waylandDisplay, Func<string, bool> fileExists)
    {
        if (!usesX11OrWayland) return true;
        if (!string.IsNullOrWhiteSpace(waylandDisplay)) return true;
        if (string.IsNullOrWhiteSpace(display)) return false;
        var number = LocalDisplayNumber(display);
        return number is null || fileExists($"/tmp/.X11-unix/X{number}");
    }

    /// <summary>"7" for ":7" or ":7.0"; null for a display on another host ("host:7") or an unusual name.</summary>
    private static string? LocalDisplayNumber(string display)
    {
        if (!display.StartsWith(':')) return null;
        var rest = display[1..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return rest.Length > 0 && rest.All(char.IsAsciiDigit) ? rest : null;
    }
}
