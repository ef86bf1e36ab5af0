/*
 * Adapts the static FfmpegVideoEncoder.Start to the factory interface, passing the same tools for
 * each recording.
 */
using Trundex.Platform.Video;

namespace Trundex.Platform.Recording;

/// <summary>Starts an ffmpeg encoder per recording.</summary>
public sealed class FfmpegVideoEncoders(FfmpegTools tools) : IVideoEncoderFactory
{
    /// <summary>
    /// Null leaves the output open for the caller to close; an odd or non-positive size throws
    /// instead.
    /// </summary>
    public IVideoEncoder? Start(EncoderSettings settings, Stream output, out string problem) =>
        FfmpegVideoEncoder.Start(tools, settings, output, out problem);
}
