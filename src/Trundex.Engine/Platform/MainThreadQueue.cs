using System.Collections.Concurrent;

namespace Trundex.Engine.Platform;

/// <summary>Work posted from other threads (decoders, services) and run on the main thread at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain(Logging.Log log)
    {
        while (_queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception fault) { log.Fault("Work posted to the main thread failed", fault); }
        }
    }
}
