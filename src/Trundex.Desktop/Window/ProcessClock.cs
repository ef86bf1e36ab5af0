using System.Diagnostics;

namespace Trundex.Desktop.Window;

/// <summary>Time since the operating system started this process (start-up benchmarks).</summary>
public static class ProcessClock
{
    private static readonly DateTime StartedUtc = ReadStart();

    public static TimeSpan SinceStart => DateTime.UtcNow - StartedUtc;

    private static DateTime ReadStart()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }
}
