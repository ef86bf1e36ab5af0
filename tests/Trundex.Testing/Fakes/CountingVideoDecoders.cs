using Trundex.Engine.Video;

namespace Trundex.Testing.Fakes;

/// <summary>
/// Videos that need no file: every address opens at once as a 2 x 2 video of the given rate and
/// length whose frame i has i in its first two bytes (low byte first), decoded on a worker thread
/// of its own into the usual frame queue.
/// </summary>
public sealed class CountingVideoDecoders(double frameRate, int frameCount, int queueCapacity = 4) : IVideoDecoders
{
    public List<CountingVideoDecoder> Opened { get; } = new();

    /// <summary>The pictures are 2 x 2 whatever the budget.</summary>
    public IVideoDecoder Open(string address, int pixelBudget)
    {
        var decoder = new CountingVideoDecoder(new VideoInfo(2, 2, frameRate, frameCount, HasSound: false), queueCapacity);
        Opened.Add(decoder);
        return decoder;
    }

    /// <summary>The frame index a picture of such a video carries.</summary>
    public static int IndexOf(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return pixels[0] | pixels[1] << 8;
    }
}
