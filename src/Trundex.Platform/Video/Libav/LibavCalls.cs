/*
 * Binds the native calls through which a video is opened, read, decoded, scaled and freed, with
 * the constants they take and return. LibavLibraries calls the version functions first; LibavInput
 * then opens the container, opens a decoder for one stream, and alternates reading packets with
 * receiving frames. Native objects are held as bare nint handles, so the garbage collector frees
 * none of them and the caller must. Failures come back as negative numbers or zero handles, not
 * exceptions, and Describe turns such a number into text.
 */
using System.Runtime.InteropServices;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// The few calls of Debian's ffmpeg 5.1 libraries the in-process decoder makes. The libraries are
/// named by their major version: a build of another major has other struct layouts and is not
/// loaded by these names (<see cref="LibavLibraries"/> checks the versions as well).
/// </summary>
internal static unsafe partial class LibavCalls
{
    public const string Format = "libavformat.so.59";
    public const string Codec = "libavcodec.so.59";
    public const string Util = "libavutil.so.57";
    public const string Scale = "libswscale.so.6";

    /// <summary>
    /// The negated Linux errno 11. From avcodec_receive_frame it is no failure: the decoder needs
    /// another packet first.
    /// </summary>
    public const int ErrorAgain = -11; // AVERROR(EAGAIN)
    public const int ErrorEnd = -541478725; // AVERROR_EOF
    public const int MediaVideo = 0;
    public const int MediaAudio = 1;
    public const int Yuv420 = 0; // AV_PIX_FMT_YUV420P
    public const int SeekBackward = 1;
    public const int ScaleBilinear = 2;
    public const int DiscardAll = 48;
    public const int LogQuiet = -8;
    /// <summary>
    /// Test for this before doing arithmetic on a timestamp, or a missing time becomes a huge
    /// negative one.
    /// </summary>
    public const long NoTime = long.MinValue; // AV_NOPTS_VALUE
    /// <summary>
    /// Ticks per second of container-wide times: 2.5 s is 2,500,000. Times of a single stream use
    /// that stream's own time base instead.
    /// </summary>
    public const int TimeBase = 1_000_000; // AV_TIME_BASE

    [LibraryImport(Format)] public static partial uint avformat_version();
    [LibraryImport(Codec)] public static partial uint avcodec_version();
    [LibraryImport(Util)] public static partial uint avutil_version();
    [LibraryImport(Scale)] public static partial uint swscale_version();

    [LibraryImport(Format)] public static partial nint avformat_alloc_context();
    /// <summary>
    /// On failure this frees the context and zeroes the handle, so it must not be closed again.
    /// Options it did not use stay in the dictionary, which the caller still frees.
    /// </summary>
    [LibraryImport(Format, StringMarshalling = StringMarshalling.Utf8)] public static partial int avformat_open_input(nint* context, string url, nint format, nint* options);
    [LibraryImport(Format)] public static partial int avformat_find_stream_info(nint context, nint options);
    [LibraryImport(Format)] public static partial int av_find_best_stream(nint context, int type, int wanted, int related, nint* decoder, int flags);
    [LibraryImport(Format)] public static partial int av_read_frame(nint context, nint packet);
    /// <summary>
    /// With stream -1 the timestamp counts in TimeBase units. The decoder still holds pictures from
    /// the old position until avcodec_flush_buffers is called.
    /// </summary>
    [LibraryImport(Format)] public static partial int av_seek_frame(nint context, int stream, long timestamp, int flags);
    [LibraryImport(Format)] public static partial void avformat_close_input(nint* context);

    [LibraryImport(Codec)] public static partial nint avcodec_alloc_context3(nint codec);
    [LibraryImport(Codec)] public static partial int avcodec_parameters_to_context(nint context, nint parameters);
    [LibraryImport(Codec)] public static partial int avcodec_open2(nint context, nint codec, nint options);
    /// <summary>
    /// A zero packet marks the end of input, after which avcodec_receive_frame hands out the
    /// delayed pictures and then ErrorEnd.
    /// </summary>
    [LibraryImport(Codec)] public static partial int avcodec_send_packet(nint context, nint packet);
    [LibraryImport(Codec)] public static partial int avcodec_receive_frame(nint context, nint frame);
    [LibraryImport(Codec)] public static partial void avcodec_flush_buffers(nint context);
    [LibraryImport(Codec)] public static partial void avcodec_free_context(nint* context);
    [LibraryImport(Codec)] public static partial nint av_packet_alloc();
    [LibraryImport(Codec)] public static partial void av_packet_unref(nint packet);
    [LibraryImport(Codec)] public static partial void av_packet_free(nint* packet);

    [LibraryImport(Util)] public static partial nint av_frame_alloc();
    [LibraryImport(Util)] public static partial void av_frame_unref(nint frame);
    [LibraryImport(Util)] public static partial void av_frame_free(nint* frame);
    [LibraryImport(Util, StringMarshalling = StringMarshalling.Utf8)] public static partial int av_dict_set(nint* dictionary, string key, string value, int flags);
    [LibraryImport(Util)] public static partial void av_dict_free(nint* dictionary);
    [LibraryImport(Util, StringMarshalling = StringMarshalling.Utf8)] public static partial int av_opt_set_int(nint target, string name, long value, int searchFlags);
    [LibraryImport(Util)] public static partial int av_strerror(int error, byte* buffer, nuint size);
    [LibraryImport(Util)] public static partial void av_log_set_level(int level);

    /// <summary>
    /// Returns the given context if the sizes and formats still match, else frees it and makes
    /// another, so the result must replace the old handle.
    /// </summary>
    [LibraryImport(Scale)] public static partial nint sws_getCachedContext(nint context, int sourceWidth, int sourceHeight, int sourceFormat, int width, int height, int format, int flags, nint sourceFilter, nint filter, nint parameters);
    [LibraryImport(Scale)] public static partial int sws_scale(nint context, nint* sourcePlanes, int* sourceStrides, int firstRow, int rows, nint* planes, int* strides);
    [LibraryImport(Scale)] public static partial void sws_freeContext(nint context);

    /// <summary>The library's own words for an error code.</summary>
    public static string Describe(int error)
    {
        var text = stackalloc byte[128];
        // av_strerror returns a negative number for a code it does not know; the text is then the
        // bare number, such as "error -99999".
        return av_strerror(error, text, 128) == 0 ? Marshal.PtrToStringUTF8((nint)text) ?? $"error {error}" : $"error {error}";
    }
}
