namespace Trundex.Platform.Recording;

/// <summary>Starts encoders (ffmpeg in the app; fakes in tests).</summary>
public interface IVideoEncoderFactory
{
    /// <summary>An encoder writing into <paramref name="output"/> (which it then owns), or null and the reason when it cannot start.</summary>
    IVideoEncoder? Start(EncoderSettings settings, Stream output, out string problem);
}
