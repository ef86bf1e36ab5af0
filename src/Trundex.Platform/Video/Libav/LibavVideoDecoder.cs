using System.Globalization;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// Decodes one video inside this process with ffmpeg's libraries, on a worker thread of its own:
/// the worker opens the file (a regular file only, checked before it is opened), decodes its
/// pictures and copies their planes (4:2:0) into the buffers of the <see cref="VideoFrameQueue"/>;
/// the window converts them to colours on the GPU. A picture larger than the pixel budget, or in
/// another pixel format, is scaled and converted by libswscale. Opening and each picture are
/// awaited for a few seconds at most. A restart of the queue (a seek) goes to the key frame before
/// the frame asked for and skips the pictures before it, so seeking is exact to the frame.
/// Disposing ends the worker, which frees all it holds.
/// </summary>
public sealed class LibavVideoDecoder : IVideoDecoder
{
    private readonly FfmpegTools _tools;
    private readonly string _path;
    private readonly int _pixelBudget;
    private readonly int _maxThreads;
    private readonly Thread _worker;
    private readonly LibavWatch _watch = new();
    private volatile bool _disposed;
    private volatile VideoDecoderState _state = VideoDecoderState.Opening;
    private volatile string? _problem;
    private volatile VideoFrameQueue? _frames;
    private VideoInfo _info;
    private VideoInfo _source;
    private int _threads;

    /// <param name="tools">How long to wait for the file and each picture, and where ffmpeg is for the sound track.</param>
    /// <param name="pixelBudget">Pictures of more pixels than this are scaled down to it, keeping their shape.</param>
    /// <param name="maxThreads">
    /// The most threads libavcodec decodes on; 0 (decoding as fast as the machine can) gives it one a
    /// core, each of which keeps pictures of its own and an arena of the C heap that outlives it.
    /// </param>
    public LibavVideoDecoder(FfmpegTools tools, string path, int pixelBudget = int.MaxValue, int maxThreads = 0)
    {
        _tools = tools;
        _path = path;
        _pixelBudget = Math.Max(1, pixelBudget);
        _maxThreads = Math.Max(0, maxThreads);
        _worker = new Thread(Run) { IsBackground = true, Name = "video decoder " + Path.GetFileName(path) };
        _worker.Start();
    }

    public VideoDecoderState State => _state;

    public string? Problem => _problem;

    /// <summary>The pictures as delivered: scaled to the budget, planar 4:2:0.</summary>
    public VideoInfo Info => _info;

    /// <summary>The video's own picture size, as the file holds it; valid once Ready.</summary>
    public (int Width, int Height) SourceSize => (_source.Width, _source.Height);

    /// <summary>The decoding threads libavcodec is given; 0 leaves it to libavcodec.</summary>
    public int Threads => _threads;

    public VideoFrameQueue? Frames => _frames;

    /// <summary>True while the worker thread runs.</summary>
    public bool IsWorking => _worker.IsAlive;

    public ISoundSource? OpenSound() =>
        _state == VideoDecoderState.Ready && _info.HasSound ? new FfmpegSoundSource(_tools, _path, _worker.Name + " sound") : null;

    private void Run()
    {
        LibavInput? input = null;
        try
        {
            if (FileKind.ProblemWith(_path) is { } notAFile)
            {
                Fail(notAFile);
                return;
            }
            input = LibavInput.Open(_path, _watch, _tools.AnswerTimeout, out var problem, _maxThreads);
            if (input is null)
            {
                Fail(problem);
                return;
            }
            if (_disposed) return;
            _source = input.Source;
            _threads = input.Threads;
            var (width, height) = FfmpegVideoDecoder.Fit(_source.Width, _source.Height, _pixelBudget);
            _info = _source with { Width = width, Height = height, Format = TextureFormat.Yuv420 };
            var frames = new VideoFrameQueue(_info.FrameBytes, FfmpegVideoDecoder.QueueCapacity(_info.FrameBytes));
            _frames = frames;
            _state = VideoDecoderState.Ready;
            var seen = -1;
            var fresh = true;
            while (!_disposed && frames.WaitForStart(seen, out var generation, out var start))
            {
                seen = generation;
                DecodeFrom(input, frames, generation, start, fresh);
                fresh = false;
            }
        }
        catch (Exception fault)
        {
            // Whatever a file makes go wrong ends its video, not the app.
            if (_disposed) return;
            if (_state == VideoDecoderState.Opening) Fail(fault.Message);
            else _frames?.Abandon();
        }
        finally
        {
            if (input is not null)
            {
                input.Dispose();
                HeapTrim.AfterClose();
            }
        }
    }

    private void DecodeFrom(LibavInput input, VideoFrameQueue frames, int generation, int start, bool fresh)
    {
        if (start >= _info.FrameCount)
        {
            frames.MarkEnd(generation, start);
            return;
        }
        // Half a frame early, so that rounding never lets the frame asked for slip by.
        var notBefore = start > 0 ? (start - 0.5) / _info.FrameRate : double.NegativeInfinity;
        if ((!fresh || start > 0) && !input.Seek(start > 0 ? notBefore : 0))
        {
            if (start == 0) _problem = "it cannot be read from the start again (libavformat: " + input.LastError + ")";
            frames.MarkEnd(generation, start);
            return;
        }
        var index = start;
        var naturalEnd = false;
        while (frames.TryRent(generation, out var buffer))
        {
            // Waiting for a free buffer is waiting for the player; only the decoding itself has a deadline.
            _watch.Arm(_tools.AnswerTimeout);
            var read = input.Next(notBefore);
            _watch.Clear();
            var copied = read == LibavRead.Picture && input.CopyTo(buffer, _info.Width, _info.Height);
            if (!copied)
            {
                frames.Return(buffer);
                if (read == LibavRead.Stopped) return;
                naturalEnd = frames.IsCurrent(generation);
                if (naturalEnd && index == start) _problem = ProblemOf(read, input);
                break;
            }
            if (!frames.Add(generation, index, buffer)) break;
            index++;
        }
        if (naturalEnd) frames.MarkEnd(generation, index);
    }

    private string? ProblemOf(LibavRead read, LibavInput input) =>
        read == LibavRead.Stalled
            ? $"no picture was decoded within {_tools.AnswerTimeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s"
            : input.LastError is { } error ? "ffmpeg: " + error : null;

    private void Fail(string problem)
    {
        _problem = problem;
        _state = VideoDecoderState.Failed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watch.Stop();
        _frames?.Close();
        if (Thread.CurrentThread != _worker) _worker.Join(TimeSpan.FromSeconds(5));
    }
}
