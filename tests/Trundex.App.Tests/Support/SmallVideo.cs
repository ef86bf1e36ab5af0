/*
 * Generates a short video file by running ffmpeg on first use and hands the same path to later
 * callers.
 */
using System.Diagnostics;

namespace Trundex.App.Tests.Support;

/// <summary>A one-second test pattern (96 x 64, 30 fps) made with ffmpeg once per test run.</summary>
public static class SmallVideo
{
    /// <summary>
    /// Lazy runs Make once even when tests ask in parallel, and a failure is remembered and thrown
    /// again on later reads.
    /// </summary>
    private static readonly Lazy<string> Made = new(Make);

    public static string Path => Made.Value;

    private static string Make()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-app-video-").FullName;
        // Written in full because the Path property of this class hides the System.IO class.
        var path = System.IO.Path.Combine(folder, "pattern.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=duration=1:size=96x64:rate=30", "-c:v", "libx264", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Drained before waiting: a full error pipe would block ffmpeg, and the wait would not
        // end.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
        return path;
    }
}
