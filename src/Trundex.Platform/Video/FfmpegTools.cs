using System.ComponentModel;
using System.Diagnostics;

namespace Trundex.Platform.Video;

/// <summary>
/// Starts ffmpeg and ffprobe with an argument list (never through a shell). The programs are
/// looked up on the PATH, or in one folder when it is given. Where util-linux's setpriv is there,
/// each program is started through it with a parent-death signal (from a thread that lives as long
/// as the app, see <see cref="ChildLauncher"/>), so that it dies with the app, also when the app is
/// killed outright and cannot stop its children.
/// </summary>
public sealed class FfmpegTools
{
    public const string NotInstalled = "ffmpeg is not installed (install the ffmpeg package)";

    private static readonly Lazy<string?> Setpriv = new(() => OperatingSystem.IsLinux() ? FindOnPath("setpriv") : null);

    public FfmpegTools(string? folder = null) => Folder = folder;

    /// <summary>The folder holding ffmpeg and ffprobe; null to use the PATH.</summary>
    public string? Folder { get; }

    /// <summary>How long ffprobe may take to read a file, and ffmpeg to give a picture, before they are given up.</summary>
    public TimeSpan AnswerTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public string FfmpegPath => Tool("ffmpeg");

    public string FfprobePath => Tool("ffprobe");

    /// <summary>True when children are started with a parent-death signal.</summary>
    public static bool KillsChildrenWithParent => Setpriv.Value is not null;

    /// <summary>Starts the program with stdout (and stderr) redirected; null with a reason when it is not there.</summary>
    public Process? Start(string program, IEnumerable<string> arguments, out string problem, bool redirectInput = false)
    {
        problem = "";
        var path = Path.IsPathRooted(program) ? (IsExecutable(program) ? program : null) : FindOnPath(program);
        if (path is null)
        {
            problem = NotInstalled;
            return null;
        }
        var info = new ProcessStartInfo(Setpriv.Value ?? path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        if (Setpriv.Value is not null)
        {
            // setpriv sets the signal and then replaces itself with the program: the process is the program's.
            foreach (var argument in new[] { "--pdeathsig", "KILL", "--", path }) info.ArgumentList.Add(argument);
        }
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            var process = Setpriv.Value is null ? Process.Start(info) : ChildLauncher.Start(info);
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

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative entry would depend on the working folder
            var candidate = Path.Combine(folder, name);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            return File.Exists(path) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
