using System.Diagnostics;
using System.Globalization;

namespace Trundex.Bench;

/// <summary>
/// CPU time spent so far by the whole process (every thread, the software renderer's included)
/// and by the calling thread: the work a frame does, which a loaded machine's waits do not blur.
/// </summary>
internal static class CpuClock
{
    public static double ProcessMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>The calling thread's time on a CPU (Linux: /proc/thread-self/schedstat), or NaN.</summary>
    public static double ThreadMs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
    }
}
