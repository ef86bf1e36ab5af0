namespace Trundex.Platform.Video.Libav;

/// <summary>
/// Where the fields the decoder reads sit in the structs of libavformat 59, libavcodec 59 and
/// libavutil 57 on 64-bit Linux (their public fields keep their places within a major version).
/// </summary>
internal static unsafe class LibavLayout
{
    public const uint FormatMajor = 59, CodecMajor = 59, UtilMajor = 57, ScaleMajor = 6;

    // AVFormatContext
    public const int InputFormat = 8, StreamCount = 44, Streams = 48, StartTime = 64, Duration = 72, Interrupt = 200;

    // AVInputFormat
    public const int FormatName = 0;

    // AVStream
    public const int StreamTimeBase = 16, StreamDuration = 32, StreamFrames = 40, StreamDisposition = 48, StreamDiscard = 52,
        StreamAverageRate = 72, StreamRealRate = 200, StreamParameters = 208;

    public const int AttachedPicture = 0x400; // AV_DISPOSITION_ATTACHED_PIC

    // AVCodecParameters
    public const int ParametersType = 0, ParametersWidth = 56, ParametersHeight = 60;

    // AVPacket
    public const int PacketStream = 36;

    // AVFrame
    public const int FramePlanes = 0, FrameStrides = 64, FrameWidth = 104, FrameHeight = 108, FrameFormat = 116, FrameBestTime = 344;

    public static int Int(nint at, int offset) => *(int*)(at + offset);

    public static long Long(nint at, int offset) => *(long*)(at + offset);

    public static nint Pointer(nint at, int offset) => *(nint*)(at + offset);

    /// <summary>An AVRational as a number; 0 when its denominator is 0.</summary>
    public static double Rational(nint at, int offset)
    {
        var (num, den) = (Int(at, offset), Int(at, offset + 4));
        return den == 0 ? 0 : (double)num / den;
    }
}
