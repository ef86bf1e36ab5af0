namespace Trundex.Engine.Video;

/// <summary>Takes the app's sound as it is played (a recording). Main thread.</summary>
public interface ISoundSink
{
    /// <summary>
    /// Interleaved 16-bit samples of one playing sound; the first of them sounds at
    /// <paramref name="gameTime"/> (game-clock seconds), the rest follow at the sample rate.
    /// </summary>
    void Heard(double gameTime, int sampleRate, int channels, ReadOnlySpan<short> samples);
}
