using System.Globalization;
using System.Runtime.InteropServices;
using Trundex.Engine.Video;
using static Trundex.Platform.Video.Libav.LibavCalls;
using static Trundex.Platform.Video.Libav.LibavLayout;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// One video file opened with libavformat, with a decoder for its first video stream (an attached
/// cover picture does not count). Only the file protocol is allowed, so neither the address nor
/// anything the file refers to reaches the network. Reading can be cut short by a
/// <see cref="LibavWatch"/>. Used by one thread at a time; disposing frees every native part.
/// </summary>
internal sealed unsafe class LibavInput : IDisposable
{
    private readonly LibavWatch _watch;
    private GCHandle _watchHandle;
    private nint _format, _codec, _packet, _frame, _scaler;
    private int _stream = -1;
    private double _secondsPerTick;
    private double _startSeconds;
    private bool _draining;

    private LibavInput(nint format, GCHandle watchHandle, LibavWatch watch)
    {
        _format = format;
        _watchHandle = watchHandle;
        _watch = watch;
    }

    /// <summary>The video as the file holds it.</summary>
    public VideoInfo Source { get; private set; }

    /// <summary>The decoding threads asked of libavcodec; 0 leaves it to libavcodec.</summary>
    public int Threads { get; private set; }

    /// <summary>The last error met while reading or decoding, in libav's words; null when none.</summary>
    public string? LastError { get; private set; }

    /// <summary>Opens and checks the file within <paramref name="timeout"/>; null with the reason when it cannot be played.</summary>
    /// <param name="maxThreads">The most decoding threads to ask for; 0 for as many as the machine has cores.</param>
    public static LibavInput? Open(string path, LibavWatch watch, TimeSpan timeout, out string problem, int maxThreads = 0)
    {
        var handle = GCHandle.Alloc(watch);
        var format = avformat_alloc_context();
        if (format == 0)
        {
            handle.Free();
            problem = "there is not enough memory to open it";
            return null;
        }
        *(delegate* unmanaged[Cdecl]<nint, int>*)(format + Interrupt) = &LibavWatch.Check;
        *(nint*)(format + Interrupt + 8) = GCHandle.ToIntPtr(handle);
        nint options = 0;
        if (av_dict_set(&options, "protocol_whitelist", "file", 0) < 0)
        {
            avformat_close_input(&format);
            handle.Free();
            problem = "there is not enough memory to open it";
            return null;
        }
        watch.Arm(timeout);
        var result = avformat_open_input(&format, "file:" + path, 0, &options);
        av_dict_free(&options);
        if (result < 0)
        {
            // A failed open has freed the context already.
            watch.Clear();
            handle.Free();
            problem = Failure(watch, timeout, result);
            return null;
        }
        var input = new LibavInput(format, handle, watch);
        if (input.Prepare(timeout, maxThreads, out problem)) return input;
        input.Dispose();
        return null;
    }

    private bool Prepare(TimeSpan timeout, int maxThreads, out string problem)
    {
        var result = avformat_find_stream_info(_format, 0);
        _watch.Clear();
        if (result < 0)
        {
            problem = Failure(_watch, timeout, result);
            return false;
        }
        var count = (int)Math.Min((uint)Int(_format, StreamCount), 1024u);
        var streams = (nint*)Pointer(_format, Streams);
        var hasSound = false;
        for (var i = 0; i < count; i++)
        {
            var type = Int(Pointer(streams[i], StreamParameters), ParametersType);
            if (type == MediaAudio) hasSound = true;
            if (type == MediaVideo && _stream < 0 && (Int(streams[i], StreamDisposition) & AttachedPicture) == 0) _stream = i;
        }
        VideoStreamFacts? facts = null;
        if (_stream >= 0)
        {
            var stream = streams[_stream];
            var parameters = Pointer(stream, StreamParameters);
            _secondsPerTick = Rational(stream, StreamTimeBase);
            var duration = Long(stream, StreamDuration);
            facts = new VideoStreamFacts(Int(parameters, ParametersWidth), Int(parameters, ParametersHeight),
                Rational(stream, StreamAverageRate), Rational(stream, StreamRealRate), Long(stream, StreamFrames),
                duration == NoTime ? 0 : duration * _secondsPerTick);
        }
        var formatDuration = Long(_format, Duration);
        var formatName = Marshal.PtrToStringUTF8(Pointer(Pointer(_format, InputFormat), FormatName)) ?? "";
        if (!VideoChecks.TryMake(formatName, facts, hasSound, formatDuration == NoTime ? 0 : (double)formatDuration / TimeBase, out var source, out problem))
            return false;
        Source = source;
        var start = Long(_format, StartTime);
        _startSeconds = start == NoTime ? 0 : (double)start / TimeBase;
        // Only the picture's packets are wanted; the others need not even be read where the container allows.
        for (var i = 0; i < count; i++)
            if (i != _stream) *(int*)(streams[i] + StreamDiscard) = DiscardAll;
        return OpenDecoder(streams[_stream], maxThreads, out problem);
    }

    /// <summary>The threads for libavcodec: the size's own count (0 meaning one a core) within the limit (0 meaning none).</summary>
    internal static int LimitThreads(int forSize, int maxThreads) =>
        maxThreads <= 0 ? forSize : forSize == 0 ? maxThreads : Math.Min(forSize, maxThreads);

    private bool OpenDecoder(nint stream, int maxThreads, out string problem)
    {
        nint decoder = 0;
        var found = av_find_best_stream(_format, MediaVideo, _stream, -1, &decoder, 0);
        if (found != _stream || decoder == 0)
        {
            problem = "its pictures cannot be decoded (libavcodec: " + (found < 0 ? Describe(found) : "no decoder") + ")";
            return false;
        }
        _codec = avcodec_alloc_context3(decoder);
        _packet = av_packet_alloc();
        _frame = av_frame_alloc();
        if (_codec == 0 || _packet == 0 || _frame == 0)
        {
            problem = "there is not enough memory to decode it";
            return false;
        }
        Threads = LimitThreads(FfmpegVideoDecoder.DecodingThreads(Source.Width, Source.Height), maxThreads);
        var result = avcodec_parameters_to_context(_codec, Pointer(stream, StreamParameters));
        // libavcodec decodes on one thread unless told otherwise; 0 is one a core.
        if (result >= 0) result = av_opt_set_int(_codec, "threads", Threads, 0);
        if (result >= 0) result = avcodec_open2(_codec, decoder, 0);
        if (result < 0)
        {
            problem = "its pictures cannot be decoded (libavcodec: " + Describe(result) + ")";
            return false;
        }
        problem = "";
        return true;
    }

    private static string Failure(LibavWatch watch, TimeSpan timeout, int result) =>
        watch.Expired
            ? $"it could not be read within {timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s"
            : "it is damaged or not a video (libavformat: " + Describe(result) + ")";

    /// <summary>
    /// Goes to the key frame at or before <paramref name="seconds"/> from the start; the pictures
    /// before that time are then skipped by <see cref="Next"/>.
    /// </summary>
    public bool Seek(double seconds)
    {
        var target = (long)Math.Floor((_startSeconds + Math.Max(0, seconds)) * TimeBase);
        var result = av_seek_frame(_format, -1, target, SeekBackward);
        avcodec_flush_buffers(_codec);
        _draining = false;
        if (result >= 0) return true;
        LastError = Describe(result);
        return false;
    }

    /// <summary>Decodes up to the next picture shown at <paramref name="notBefore"/> seconds or later.</summary>
    public LibavRead Next(double notBefore)
    {
        while (true)
        {
            var result = avcodec_receive_frame(_codec, _frame);
            if (result == 0)
            {
                if (Seconds() < notBefore) continue; // a picture without a time is never skipped
                return LibavRead.Picture;
            }
            if (result != ErrorAgain)
            {
                if (result != ErrorEnd) LastError = Describe(result);
                return LibavRead.End;
            }
            if (_draining) return LibavRead.End;
            result = av_read_frame(_format, _packet);
            if (result < 0)
            {
                if (_watch.Stopped) return LibavRead.Stopped;
                if (_watch.Expired) return LibavRead.Stalled;
                if (result != ErrorEnd) LastError = Describe(result);
                // The end of the file: what the decoder still holds comes out now.
                _draining = true;
                if (avcodec_send_packet(_codec, 0) < 0) return LibavRead.End;
                continue;
            }
            if (Int(_packet, PacketStream) == _stream)
            {
                result = avcodec_send_packet(_codec, _packet);
                // A damaged packet loses its picture, as in ffmpeg; decoding goes on with the next.
                if (result < 0 && result != ErrorAgain) LastError = Describe(result);
            }
            av_packet_unref(_packet);
        }
    }

    /// <summary>When the current picture is shown, in seconds from the start; NaN when it carries no time.</summary>
    private double Seconds()
    {
        var time = Long(_frame, FrameBestTime);
        return time == NoTime ? double.NaN : time * _secondsPerTick - _startSeconds;
    }

    /// <summary>
    /// Writes the current picture into <paramref name="planes"/> as planar 4:2:0 of this size: its
    /// planes copied row by row when it is that already, else scaled and converted by libswscale.
    /// </summary>
    public bool CopyTo(byte[] planes, int width, int height)
    {
        var (pictureWidth, pictureHeight, format) = (Int(_frame, FrameWidth), Int(_frame, FrameHeight), Int(_frame, FrameFormat));
        var (chromaWidth, chromaHeight) = ((width + 1) / 2, (height + 1) / 2);
        if (planes.Length < width * height + 2 * chromaWidth * chromaHeight) throw new ArgumentException("The buffer is smaller than the picture.", nameof(planes));
        var sourcePlanes = (nint*)(_frame + FramePlanes);
        var sourceStrides = (int*)(_frame + FrameStrides);
        fixed (byte* y = planes)
        {
            var u = y + width * height;
            var v = u + chromaWidth * chromaHeight;
            if (format == Yuv420 && pictureWidth == width && pictureHeight == height)
            {
                CopyPlane((byte*)sourcePlanes[0], sourceStrides[0], y, width, height);
                CopyPlane((byte*)sourcePlanes[1], sourceStrides[1], u, chromaWidth, chromaHeight);
                CopyPlane((byte*)sourcePlanes[2], sourceStrides[2], v, chromaWidth, chromaHeight);
                return true;
            }
            _scaler = sws_getCachedContext(_scaler, pictureWidth, pictureHeight, format, width, height, Yuv420, ScaleBilinear, 0, 0, 0);
            if (_scaler == 0)
            {
                LastError = $"pictures of {pictureWidth} x {pictureHeight} in pixel format {format} cannot be converted";
                return false;
            }
            var targets = stackalloc nint[4] { (nint)y, (nint)u, (nint)v, 0 };
            var strides = stackalloc int[4] { width, chromaWidth, chromaWidth, 0 };
            return sws_scale(_scaler, sourcePlanes, sourceStrides, 0, pictureHeight, targets, strides) > 0;
        }
    }

    private static void CopyPlane(byte* source, int stride, byte* target, int width, int rows)
    {
        if (stride == width)
        {
            Buffer.MemoryCopy(source, target, (long)width * rows, (long)width * rows);
            return;
        }
        for (var row = 0; row < rows; row++)
            Buffer.MemoryCopy(source + (long)row * stride, target + (long)row * width, width, width);
    }

    public void Dispose()
    {
        if (_scaler != 0) sws_freeContext(_scaler);
        _scaler = 0;
        fixed (nint* frame = &_frame) if (*frame != 0) av_frame_free(frame);
        fixed (nint* packet = &_packet) if (*packet != 0) av_packet_free(packet);
        fixed (nint* codec = &_codec) if (*codec != 0) avcodec_free_context(codec);
        fixed (nint* format = &_format) if (*format != 0) avformat_close_input(format);
        if (_watchHandle.IsAllocated) _watchHandle.Free();
    }
}
