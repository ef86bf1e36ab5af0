using Trundex.Engine.Logging;
using Trundex.Engine.Platform;

namespace Trundex.Desktop.Capture;

/// <summary>
/// Turns frames read back from the window into PNG files on a worker, one after the other in the
/// order asked, and hands each result back to the main thread through the given post function. On
/// shutdown, <see cref="Finish"/> waits for the worker and reports, on the calling thread, whatever
/// the main thread has not delivered yet, so a quit right after a capture still completes it.
/// </summary>
public sealed class CaptureWriter
{
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly List<Delivery> _undelivered = new();
    private Task _tail = Task.CompletedTask;

    public CaptureWriter(Log log) => _log = log;

    public int PendingCount { get { lock (_gate) return _undelivered.Count; } }

    /// <summary>
    /// Flips the frame into a picture and writes it to every path asked for, on the worker; the frame
    /// goes to <paramref name="release"/> once it has been copied.
    /// </summary>
    /// <param name="post">Runs an action on the main thread later (the runtime's main-thread queue).</param>
    public void WriteLater(ScreenFrame frame, IReadOnlyList<ScreenCaptureRequest> requests, Action<Action> post, Action<ScreenFrame> release)
    {
        var deliveries = requests.Select(r => new Delivery(this, r.Path, r.Completed)).ToArray();
        lock (_gate)
        {
            _undelivered.AddRange(deliveries);
            _tail = _tail.ContinueWith(_ =>
            {
                CapturedFrame? picture = null;
                var failure = "";
                try { picture = CapturedFrame.From(frame); }
                catch (Exception e) when (e is ArgumentException or OutOfMemoryException) { failure = "the frame could not be turned into a picture: " + e.Message; }
                finally { release(frame); }
                foreach (var delivery in deliveries)
                {
                    delivery.Error = picture is null ? failure : PngFile.Write(picture, delivery.Path);
                    post(delivery.Deliver);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the worker, then delivers every result not delivered yet.</summary>
    public void Finish(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        if (!tail.Wait(timeout)) _log.Warning($"Screen captures were still being written after {timeout.TotalSeconds:0.#} s; the app stops without them.");
        Delivery[] left;
        lock (_gate) left = _undelivered.ToArray();
        foreach (var delivery in left)
        {
            try { delivery.Deliver(); }
            catch (Exception fault) { _log.Fault("A screen capture's completion failed", fault); }
        }
    }

    private sealed class Delivery(CaptureWriter owner, string path, Action<string?>? completed)
    {
        private int _delivered;

        public string Path => path;

        public string? Error { get; set; } = "the app stopped before the file was written";

        public void Deliver()
        {
            if (Interlocked.Exchange(ref _delivered, 1) == 1) return;
            lock (owner._gate) owner._undelivered.Remove(this);
            if (Error is not null) owner._log.Warning($"Screen capture to {path} failed: {Error}");
            completed?.Invoke(Error);
        }
    }
}
