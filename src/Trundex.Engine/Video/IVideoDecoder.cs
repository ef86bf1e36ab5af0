namespace Trundex.Engine.Video;

/// <summary>
/// One opened video, decoded off the main thread into <see cref="Frames"/>. The platform provides
/// it (<see cref="IVideoDecoders"/>); the engine's players pace and show the pictures. Disposing it
/// ends its worker and anything it started.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Read from any thread; it moves from Opening to Ready or Failed once.</summary>
    VideoDecoderState State { get; }

    /// <summary>Why the video cannot be played, in a few words (for the log); null unless Failed.</summary>
    string? Problem { get; }

    /// <summary>Valid once Ready.</summary>
    VideoInfo Info { get; }

    /// <summary>The decoded pictures, in order; set once Ready. Decoding starts at frame 0.</summary>
    VideoFrameQueue? Frames { get; }

    /// <summary>Starts decoding the sound track (when <see cref="VideoInfo.HasSound"/>); it belongs to the caller.</summary>
    ISoundSource? OpenSound() => null;
}
