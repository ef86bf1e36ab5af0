using Trundex.Engine.Platform;

namespace Trundex.Platform.Recording;

/// <summary>
/// The frames between the main thread and the encoder's worker: at most <see cref="Capacity"/>
/// frames of one size exist, each either free, waiting or being encoded. The main thread rents a
/// free one to read the screen into and submits it; when none is free (the encoder has fallen
/// behind) the frame is not read at all, so memory stays bounded however slow the encoder is.
/// </summary>
public sealed class RecordingFrameQueue
{
    private readonly object _gate = new();
    private readonly Stack<ScreenFrame> _free = new();
    private readonly Queue<ScreenFrame> _waiting = new();
    private int _made;
    private bool _completed;

    public RecordingFrameQueue(int width, int height, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Width = width;
        Height = height;
        Capacity = capacity;
    }

    public int Width { get; }

    public int Height { get; }

    public int Capacity { get; }

    public int WaitingCount { get { lock (_gate) return _waiting.Count; } }

    /// <summary>True when a frame could be rented now.</summary>
    public bool HasFree { get { lock (_gate) return !_completed && (_free.Count > 0 || _made < Capacity); } }

    /// <summary>A free frame (made on first need, up to the capacity), or null when all are in use or the queue is completed.</summary>
    public ScreenFrame? TryRent()
    {
        lock (_gate)
        {
            if (_completed) return null;
            if (_free.TryPop(out var frame)) return frame;
            if (_made == Capacity) return null;
            _made++;
        }
        return new ScreenFrame(Width, Height);
    }

    /// <summary>Hands a rented frame, filled, to the worker; after <see cref="Complete"/> it is simply freed.</summary>
    public void Submit(ScreenFrame frame)
    {
        lock (_gate)
        {
            if (_completed) _free.Push(frame);
            else _waiting.Enqueue(frame);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Gives back a rented frame that was not filled.</summary>
    public void Return(ScreenFrame frame)
    {
        lock (_gate) _free.Push(frame);
    }

    /// <summary>No more frames will come; the worker still gets those waiting.</summary>
    public void Complete()
    {
        lock (_gate)
        {
            _completed = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The worker's side: waits for the next frame; false once the queue is completed and empty.</summary>
    public bool TryTake(out ScreenFrame frame)
    {
        lock (_gate)
        {
            while (_waiting.Count == 0 && !_completed) Monitor.Wait(_gate);
            if (_waiting.Count == 0)
            {
                frame = null!;
                return false;
            }
            frame = _waiting.Dequeue();
            return true;
        }
    }
}
