using System.ComponentModel;
using System.Diagnostics;

namespace Trundex.Platform.Video;

/// <summary>
/// Starts ffmpeg and ffprobe with an argument list (never through a shell). The programs are
/// looked up on the PATH, or in one folder when it is given.
/// </summary>
public sealed class FfmpegTools
{
    public const string NotInstalled = "ffmpeg is not installed (install the ffmpeg package)";

    public FfmpegTools(string? folder = null) => Folder = folder;

    /// <summary>The folder holding ffmpeg and ffprobe; null to use the PATH.</summary>
    public string? Folder { get; }

    public string FfmpegPath => Tool("ffmpeg");

    public string FfprobePath => Tool("ffprobe");

    /// <summary>Starts the program with stdout (and stderr) redirected; null with a reason when it is not there.</summary>
    public Process? Start(string program, IEnumerable<string> arguments, out string problem, bool redirectInput = false)
    {
        problem = "";
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(info);
            if (process is null) problem = NotInstalled;
            else ChildProcesses.Track(process);
            return process;
        }
        catch (Win32Exception)
        {
            problem = NotInstalled;
            return null;
        }
    }

    private string Tool(string name) => Folder is null ? name : Path.Combine(Folder, name);
}
