namespace Trundex.Engine.Video;

public enum VideoDecoderState
{
    /// <summary>The file is being opened and read.</summary>
    Opening,

    /// <summary><see cref="IVideoDecoder.Info"/> and <see cref="IVideoDecoder.Frames"/> are set; pictures are being decoded.</summary>
    Ready,

    /// <summary>The video cannot be played; <see cref="IVideoDecoder.Problem"/> says why.</summary>
    Failed,
}
