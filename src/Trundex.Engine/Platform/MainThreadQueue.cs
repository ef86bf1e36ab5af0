using System.Collections.Concurrent;

namespace Trundex.Engine.Platform;

/// <summary>Work posted from other threads (decoders, services) and run on the main thread at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>
    /// Runs what was queued when the drain began; work posted while it runs (an action that posts
    /// itself again) waits for the next frame, so the frame always ends.
    /// </summary>
    internal void Drain(Logging.Log log)
    {
        for (var count = _queue.Count; count > 0 && _queue.TryDequeue(out var action); count--)
        {
            try { action(); }
            catch (Exception fault) { log.Fault("Work posted to the main thread failed", fault); }
        }
    }
}
