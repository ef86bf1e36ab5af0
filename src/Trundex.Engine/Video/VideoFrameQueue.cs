namespace Trundex.Engine.Video;

/// <summary>
/// The hand-over of decoded pictures from a decoder's worker to the main thread: a few frames in
/// order, in buffers that go round and round (no allocation per frame once every buffer exists).
/// The worker blocks when all buffers are full, so decoding never runs further ahead than the
/// queue holds. A restart (a seek) drops what is queued and tells the worker where to go on from;
/// frames of an earlier start are thrown away when they arrive.
/// </summary>
public sealed class VideoFrameQueue
{
    private readonly object _gate = new();
    private readonly Queue<(int Index, byte[] Pixels)> _ready;
    private readonly Stack<byte[]> _free;
    private int _made;
    private int _generation;
    private int _start;
    private bool _ended;
    private int _endIndex;
    private int _nextIndex;
    private bool _closed;

    /// <param name="frameBytes">Size of one picture in the decoder's format.</param>
    /// <param name="capacity">Most frames decoded ahead of the main thread.</param>
    public VideoFrameQueue(int frameBytes, int capacity = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameBytes);
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "The queue needs room for two frames at least.");
        FrameBytes = frameBytes;
        Capacity = capacity;
        _ready = new Queue<(int, byte[])>(capacity);
        _free = new Stack<byte[]>(capacity + 2);
    }

    public int FrameBytes { get; }

    public int Capacity { get; }

    // ---- main thread ---------------------------------------------------------------------------

    /// <summary>Drops the queued frames and asks the worker to decode from <paramref name="startIndex"/> on.</summary>
    public void Restart(int startIndex)
    {
        lock (_gate)
        {
            while (_ready.TryDequeue(out var frame)) _free.Push(frame.Pixels);
            _generation++;
            _start = Math.Max(0, startIndex);
            _nextIndex = _start;
            _ended = false;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The index of the next frame in order, if one is waiting.</summary>
    public bool TryPeek(out int index)
    {
        lock (_gate)
        {
            if (_ready.TryPeek(out var frame)) { index = frame.Index; return true; }
            index = -1;
            return false;
        }
    }

    /// <summary>Takes the next frame; hand its buffer back with <see cref="Recycle"/> when done with it.</summary>
    public bool TryTake(out int index, out byte[] pixels)
    {
        lock (_gate)
        {
            if (_ready.TryDequeue(out var frame))
            {
                Monitor.PulseAll(_gate);
                (index, pixels) = frame;
                return true;
            }
            (index, pixels) = (-1, Array.Empty<byte>());
            return false;
        }
    }

    /// <summary>Gives a picture buffer back (one taken from the queue, or any of the same size).</summary>
    public void Recycle(byte[] pixels)
    {
        if (pixels.Length != FrameBytes) return;
        lock (_gate)
        {
            if (_closed || _free.Count >= Capacity + 1) return;
            _free.Push(pixels);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// True when frame <paramref name="index"/> or a later one is queued, or when the decoder has
    /// ended before reaching it (so waiting for it would be in vain).
    /// </summary>
    public bool Settles(int index)
    {
        lock (_gate)
        {
            if (_ready.Count > 0 && LastReadyIndex() >= index) return true;
            return _ended && _endIndex <= index;
        }
    }

    /// <summary>One past the last frame the decoder delivered since the last start, once it has met the end; otherwise null.</summary>
    public int? EndIndex
    {
        get { lock (_gate) return _ended ? _endIndex : null; }
    }

    /// <summary>Wakes the worker for good: its waits return false from now on, and the queued pictures are let go.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _ready.Clear();
            _free.Clear();
            Monitor.PulseAll(_gate);
        }
    }

    public bool IsClosed
    {
        get { lock (_gate) return _closed; }
    }

    // ---- worker --------------------------------------------------------------------------------

    /// <summary>
    /// Waits until there is a start to decode from that differs from <paramref name="seenGeneration"/>
    /// (pass -1 the first time); false once closed.
    /// </summary>
    public bool WaitForStart(int seenGeneration, out int generation, out int startIndex)
    {
        lock (_gate)
        {
            while (!_closed && _generation == seenGeneration) Monitor.Wait(_gate);
            (generation, startIndex) = (_generation, _start);
            return !_closed;
        }
    }

    /// <summary>True while the worker's start is still the current one.</summary>
    public bool IsCurrent(int generation)
    {
        lock (_gate) return !_closed && _generation == generation;
    }

    /// <summary>A free buffer for the next picture; waits while all are in use. False when the start is outdated or the queue closed.</summary>
    public bool TryRent(int generation, out byte[] buffer)
    {
        lock (_gate)
        {
            while (true)
            {
                if (_closed || _generation != generation) { buffer = Array.Empty<byte>(); return false; }
                if (_ready.Count < Capacity)
                {
                    if (_free.TryPop(out buffer!)) return true;
                    if (_made < Capacity + 1)
                    {
                        _made++;
                        buffer = new byte[FrameBytes];
                        return true;
                    }
                }
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Queues a decoded picture; false (and the buffer kept for reuse) when its start is outdated.</summary>
    public bool Add(int generation, int index, byte[] pixels)
    {
        lock (_gate)
        {
            if (_closed || _generation != generation)
            {
                if (!_closed && pixels.Length == FrameBytes && _free.Count < Capacity + 1) _free.Push(pixels);
                return false;
            }
            _ready.Enqueue((index, pixels));
            _nextIndex = index + 1;
            return true;
        }
    }

    /// <summary>Gives an unused rented buffer back from the worker.</summary>
    public void Return(byte[] pixels) => Recycle(pixels);

    /// <summary>The decoder met the end of the video: <paramref name="endIndex"/> is one past its last frame.</summary>
    public void MarkEnd(int generation, int endIndex)
    {
        lock (_gate)
        {
            if (_closed || _generation != generation) return;
            _ended = true;
            _endIndex = endIndex;
        }
    }

    /// <summary>The decoder cannot go on: no more frames come for the current start, whatever it is.</summary>
    public void Abandon()
    {
        lock (_gate)
        {
            _ended = true;
            _endIndex = _nextIndex;
        }
    }

    private int LastReadyIndex()
    {
        var last = -1;
        foreach (var frame in _ready) last = frame.Index;
        return last;
    }
}
