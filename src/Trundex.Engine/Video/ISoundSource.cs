namespace Trundex.Engine.Video;

/// <summary>A video's sound track decoded off the main thread into interleaved 16-bit samples.</summary>
public interface ISoundSource : IDisposable
{
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>Drops what is decoded and goes on from <paramref name="seconds"/>.</summary>
    void Restart(double seconds);

    /// <summary>Takes up to <paramref name="into"/>.Length decoded samples; never waits.</summary>
    int Read(Span<short> into);

    /// <summary>True once everything from the last start has been read: no more samples will come.</summary>
    bool Ended => false;
}
