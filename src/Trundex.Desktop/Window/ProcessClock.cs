using System.Diagnostics;
using System.Globalization;

namespace Trundex.Desktop.Window;

/// <summary>Time since the operating system started this process (start-up benchmarks).</summary>
public static class ProcessClock
{
    private static readonly DateTime StartedUtc = ReadStart();

    public static TimeSpan SinceStart => DateTime.UtcNow - StartedUtc;

    private static DateTime ReadStart()
    {
        try { return ReadStartFromProc(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return ReadStartFromProcess(); }
    }

    /// <summary>
    /// Read from the kernel's own figures, without loading the process-management assemblies at
    /// start-up: the start in clock ticks since boot (/proc/self/stat, the 22nd field; the kernel
    /// counts them at its fixed user rate of 100 a second) against the time since boot.
    /// </summary>
    private static DateTime ReadStartFromProc()
    {
        var now = DateTime.UtcNow;
        var stat = File.ReadAllText("/proc/self/stat");
        // The command name in parentheses may hold spaces: the fields after it start with the state (the 3rd).
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var startedAfterBoot = long.Parse(fields[22 - 3], CultureInfo.InvariantCulture) / 100.0;
        var sinceBoot = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
        return now - TimeSpan.FromSeconds(sinceBoot - startedAfterBoot);
    }

    private static DateTime ReadStartFromProcess()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }
}
