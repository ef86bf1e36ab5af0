namespace Trundex.Platform.Recording;

/// <summary>One video being encoded into its file. Used from the recording's worker thread only.</summary>
public interface IVideoEncoder
{
    /// <summary>Adds one picture (BGRA with the alpha ignored, as the screen is read; top row first; the size of the settings).</summary>
    /// <exception cref="EncoderStoppedException">The encoder or its file cannot go on; the message says why.</exception>
    void Write(ReadOnlySpan<byte> bgra);

    /// <summary>Adds sound after the sound given so far (interleaved 16-bit samples as the settings say); only when the settings have sound. From the recording's sound thread.</summary>
    /// <exception cref="EncoderStoppedException">The encoder or its file cannot go on.</exception>
    void WriteSound(ReadOnlySpan<short> samples) { }

    /// <summary>No more sound; called before <see cref="Finish"/>.</summary>
    void EndSound() { }

    /// <summary>
    /// Ends the video and waits, up to <paramref name="timeout"/>, until the file is complete; the
    /// file stream is closed afterwards. Null when all went well, else what went wrong (the file then
    /// ends at its last whole piece).
    /// </summary>
    string? Finish(TimeSpan timeout);
}
