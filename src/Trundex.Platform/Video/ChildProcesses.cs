using System.Diagnostics;

namespace Trundex.Platform.Video;

/// <summary>
/// The ffmpeg processes this process has running. Each owner stops its own; whatever is still
/// running when the process exits is stopped here, so no child outlives the app.
/// </summary>
public static class ChildProcesses
{
    private static readonly HashSet<Process> Running = new();
    private static bool _hooked;

    public static int Count
    {
        get { lock (Running) return Running.Count; }
    }

    public static void Track(Process process)
    {
        lock (Running)
        {
            if (!_hooked)
            {
                _hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
            }
            Running.Add(process);
        }
    }

    /// <summary>Stops the process if it still runs, waits for it briefly and forgets it.</summary>
    public static void Stop(Process process)
    {
        lock (Running) Running.Remove(process);
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // A killed process is gone at once on an idle machine; a loaded one may take a moment to reap it.
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    private static void StopAll()
    {
        Process[] left;
        lock (Running) left = Running.ToArray();
        foreach (var process in left) Stop(process);
    }
}
