namespace Trundex.Platform.Recording;

/// <summary>The encoder cannot take more pictures (it ended, or its file cannot be written).</summary>
public sealed class EncoderStoppedException : Exception
{
    public EncoderStoppedException() { }

    public EncoderStoppedException(string message) : base(message) { }

    public EncoderStoppedException(string message, Exception inner) : base(message, inner) { }
}
