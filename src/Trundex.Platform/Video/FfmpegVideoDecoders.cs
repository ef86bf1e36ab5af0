using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>The desktop's video decoding: each video opened is decoded by ffmpeg on a worker of its own.</summary>
public sealed class FfmpegVideoDecoders : IVideoDecoders
{
    private readonly string _assetsFolder;

    /// <param name="assetsFolder">Where relative paths are looked up (the packaged assets).</param>
    /// <param name="tools">Where ffmpeg is; by default on the PATH.</param>
    public FfmpegVideoDecoders(string assetsFolder, FfmpegTools? tools = null)
    {
        _assetsFolder = assetsFolder;
        Tools = tools ?? new FfmpegTools();
    }

    public FfmpegTools Tools { get; }

    public IVideoDecoder Open(string address) =>
        VideoAddress.TryResolve(address, _assetsFolder, out var path, out var problem)
            ? new FfmpegVideoDecoder(Tools, path)
            : FfmpegVideoDecoder.Refused(problem);
}
