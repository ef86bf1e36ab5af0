using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>The desktop's video decoding: each video opened is decoded by ffmpeg on a worker of its own.</summary>
public sealed class FfmpegVideoDecoders : IVideoDecoders
{
    /// <summary>The most pixels any picture is decoded to, whatever the player asks: 3840 x 2160.</summary>
    public const int LargestPicture = 3840 * 2160;

    private readonly string _assetsFolder;

    /// <param name="assetsFolder">Where relative paths are looked up (the packaged assets).</param>
    /// <param name="tools">Where ffmpeg is; by default on the PATH.</param>
    public FfmpegVideoDecoders(string assetsFolder, FfmpegTools? tools = null)
    {
        _assetsFolder = assetsFolder;
        Tools = tools ?? new FfmpegTools();
    }

    public FfmpegTools Tools { get; }

    public IVideoDecoder Open(string address, int pixelBudget) =>
        VideoAddress.TryResolve(address, _assetsFolder, out var path, out var problem)
            ? new FfmpegVideoDecoder(Tools, path, Math.Min(pixelBudget, LargestPicture))
            : FfmpegVideoDecoder.Refused(problem);
}
