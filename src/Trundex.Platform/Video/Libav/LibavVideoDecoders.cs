using Trundex.Engine.Logging;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// The desktop's video decoding: each video opened is decoded in this process by ffmpeg's
/// libraries on a worker of its own. Where those libraries are missing or of another version than
/// the decoder is built for, videos are decoded by ffmpeg as a child process instead (said once in
/// the log).
/// </summary>
public sealed class LibavVideoDecoders : IVideoDecoders
{
    /// <summary>
    /// The decoding threads of a video played: two decode even the largest picture allowed at several
    /// times the screen's rate, and a thread a core would only add pictures and C-heap arenas held.
    /// </summary>
    public const int PlaybackThreads = 2;

    private readonly string _assetsFolder;
    private readonly FfmpegVideoDecoders _children;
    private readonly Log? _log;
    private readonly string? _unusable;
    private int _told;

    /// <param name="assetsFolder">Where relative paths are looked up (the packaged assets).</param>
    /// <param name="tools">Where ffmpeg is (for sound tracks and the child-process decoder); by default on the PATH.</param>
    public LibavVideoDecoders(string assetsFolder, FfmpegTools? tools = null, Log? log = null)
        : this(assetsFolder, tools, log, null)
    {
    }

    /// <param name="unusable">Why the libraries are not to be used, in place of checking them.</param>
    internal LibavVideoDecoders(string assetsFolder, FfmpegTools? tools, Log? log, string? unusable)
    {
        _unusable = unusable;
        _assetsFolder = assetsFolder;
        _children = new FfmpegVideoDecoders(assetsFolder, tools);
        _log = log;
    }

    public FfmpegTools Tools => _children.Tools;

    /// <summary>True when videos are decoded in this process.</summary>
    public static bool InProcess => LibavLibraries.Problem is null;

    public IVideoDecoder Open(string address, int pixelBudget)
    {
        if ((_unusable ?? LibavLibraries.Problem) is { } problem)
        {
            if (Interlocked.Exchange(ref _told, 1) == 0)
                _log?.Warning($"Video: ffmpeg's libraries cannot be used ({problem}); videos are decoded by ffmpeg as a child process.");
            return _children.Open(address, pixelBudget);
        }
        return VideoAddress.TryResolve(address, _assetsFolder, out var path, out var refused)
            ? new LibavVideoDecoder(Tools, path, Math.Min(pixelBudget, FfmpegVideoDecoders.LargestPicture), PlaybackThreads)
            : FfmpegVideoDecoder.Refused(refused);
    }
}
