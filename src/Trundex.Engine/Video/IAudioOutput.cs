namespace Trundex.Engine.Video;

/// <summary>The host's sound output, found in the runtime's services; a host without one plays videos silently.</summary>
public interface IAudioOutput
{
    /// <summary>A track for interleaved 16-bit samples at this rate; null when there is no audio device (the reason is logged by the caller).</summary>
    IAudioTrack? Open(int sampleRate, int channels, out string problem);
}
