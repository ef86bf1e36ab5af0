/*
 * Gives a test a folder that refuses writes by mounting an empty tmpfs over a temporary directory,
 * or null from TryMake where that cannot be done; Dispose unmounts before it deletes the folder.
 */
using System.Diagnostics;

namespace Trundex.Platform.Tests.Support;

/// <summary>An empty read-only file system (a tmpfs mounted read-only), where the machine lets the tests mount one.</summary>
public sealed class ReadOnlyMount : IDisposable
{
    private ReadOnlyMount(string path) => Path = path;

    public string Path { get; }

    public static ReadOnlyMount? TryMake()
    {
        // Mounting needs root, and root passes over permission bits, so only a read-only mount
        // refuses its writes.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var path = Directory.CreateTempSubdirectory("trundex-readonly-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k,ro", "tmpfs", path)) return new ReadOnlyMount(path);
        Directory.Delete(path);
        return null;
    }

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path); } catch (IOException) { }
    }

    /// <summary>
    /// False stands for a non-zero exit, a run of over 30 seconds or a program that cannot be
    /// started, and TryMake turns each into null.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
            return process.WaitForExit(30_000) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
