using System.Buffers;

namespace Trundex.Platform.Recording;

/// <summary>
/// The recording's sound between the main thread and its writer: at most <see cref="Capacity"/>
/// samples wait. When the writer falls behind, what does not fit is dropped and counted, and the
/// writer puts as much silence in its place, so the sound stays in step with the pictures.
/// </summary>
public sealed class SoundQueue
{
    private readonly object _gate = new();
    private readonly Queue<Block> _waiting = new();
    private int _held;
    private int _silenceOwed;
    private bool _completed;

    public SoundQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    /// <summary>Samples that may wait at most.</summary>
    public int Capacity { get; }

    /// <summary>Samples dropped so far (main thread's count; each became silence).</summary>
    public long Dropped { get; private set; }

    /// <summary>Copies the samples in, or drops them when they do not fit.</summary>
    public void Add(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return;
        lock (_gate)
        {
            if (_completed) return;
            if (_held + samples.Length > Capacity)
            {
                _silenceOwed += samples.Length;
                Dropped += samples.Length;
                return;
            }
            var data = ArrayPool<short>.Shared.Rent(samples.Length);
            samples.CopyTo(data);
            _waiting.Enqueue(new Block(_silenceOwed, data, samples.Length));
            _silenceOwed = 0;
            _held += samples.Length;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>No more sound; the writer still gets what waits (and the silence owed at the end).</summary>
    public void Complete()
    {
        lock (_gate)
        {
            if (_completed) return;
            _completed = true;
            if (_silenceOwed > 0) _waiting.Enqueue(new Block(_silenceOwed, [], 0));
            _silenceOwed = 0;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The writer's side: waits for the next block; false once completed and empty. Give the block back with <see cref="Return"/>.</summary>
    public bool TryTake(out Block block)
    {
        lock (_gate)
        {
            while (_waiting.Count == 0 && !_completed) Monitor.Wait(_gate);
            if (!_waiting.TryDequeue(out block)) return false;
            _held -= block.Length;
            return true;
        }
    }

    public static void Return(Block block)
    {
        if (block.Data.Length > 0) ArrayPool<short>.Shared.Return(block.Data);
    }

    /// <summary>Silence (in samples) to write first, then the first <see cref="Length"/> samples of <see cref="Data"/>.</summary>
    public readonly record struct Block(int SilenceBefore, short[] Data, int Length);
}
