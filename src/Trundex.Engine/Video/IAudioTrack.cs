namespace Trundex.Engine.Video;

/// <summary>One stream of sound being played. Main thread.</summary>
public interface IAudioTrack : IDisposable
{
    /// <summary>Sample frames (one sample per channel) written and not played yet.</summary>
    int QueuedFrames { get; }

    /// <summary>Plays or holds the sound; what is queued stays.</summary>
    bool Playing { get; set; }

    /// <summary>Queues interleaved samples after those queued; returns how many samples it took (fewer when it is full).</summary>
    int Write(ReadOnlySpan<short> samples);

    /// <summary>Drops what is queued (after a seek).</summary>
    void Clear();
}
