using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Trundex.Platform.Video;

/// <summary>
/// Starts child processes from one thread that lives as long as the app. A parent-death signal
/// is sent when the thread that started the child ends, not the process: started from a worker
/// or a pooled thread, a child would be killed when that thread goes, long before the app does.
/// </summary>
internal static class ChildLauncher
{
    private static readonly BlockingCollection<Request> Requests = new();
    private static readonly Lazy<Thread> Launcher = new(() =>
    {
        var thread = new Thread(Serve) { IsBackground = true, Name = "child launcher" };
        thread.Start();
        return thread;
    });

    /// <summary>Starts the process on the launcher's thread and waits for it to be started (or to fail).</summary>
    public static Process? Start(ProcessStartInfo info)
    {
        _ = Launcher.Value;
        var request = new Request(info);
        Requests.Add(request);
        request.Done.Wait();
        request.Done.Dispose();
        if (request.Fault is { } fault) ExceptionDispatchInfo.Capture(fault).Throw();
        return request.Process;
    }

    private static void Serve()
    {
        foreach (var request in Requests.GetConsumingEnumerable())
        {
            try { request.Process = Process.Start(request.Info); }
            catch (Exception fault) { request.Fault = fault; }
            finally { request.Done.Set(); }
        }
    }

    private sealed class Request(ProcessStartInfo info)
    {
        public ProcessStartInfo Info { get; } = info;
        public ManualResetEventSlim Done { get; } = new();
        public Process? Process { get; set; }
        public Exception? Fault { get; set; }
    }
}
