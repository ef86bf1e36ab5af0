namespace Trundex.Desktop.Window;

/// <summary>
/// Guesses, before any window is open, whether OpenGL will be drawn by the CPU (Mesa's llvmpipe):
/// asked for by the environment, or no GPU render device at all. The guess picks the window's
/// multisampling; the renderer's own name, read once the window is open, has the last word.
/// </summary>
public static class SoftwareGl
{
    public static bool Expected() => Expected(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() ? HasRenderDevice() : true);

    /// <param name="variable">Reads an environment variable.</param>
    /// <param name="hasRenderDevice">Whether the machine has a GPU render device.</param>
    public static bool Expected(Func<string, string?> variable, bool hasRenderDevice)
    {
        var forced = variable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var driver = variable("GALLIUM_DRIVER");
        if (driver is "llvmpipe" or "softpipe" or "swr") return true;
        return !hasRenderDevice;
    }

    private static bool HasRenderDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
