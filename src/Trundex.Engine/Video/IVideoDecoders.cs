namespace Trundex.Engine.Video;

/// <summary>The platform's video decoding, found in the runtime's services by the engine's players.</summary>
public interface IVideoDecoders
{
    /// <summary>
    /// Starts opening the video at this address or path and returns at once; see <see cref="IVideoDecoder.State"/>.
    /// A picture of more than <paramref name="pixelBudget"/> pixels is scaled down, keeping its shape.
    /// </summary>
    IVideoDecoder Open(string address, int pixelBudget);
}
