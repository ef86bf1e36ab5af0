using System.Diagnostics;
using System.Globalization;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// Decodes one video with ffmpeg on a worker thread of its own: first ffprobe reads what the file
/// holds, then ffmpeg writes the pictures to its stdout as planar 4:2:0, which the worker reads
/// straight into the buffers of the <see cref="VideoFrameQueue"/>; the window converts them to
/// colours on the GPU. A picture larger than the pixel budget is scaled down by ffmpeg, and
/// ffmpeg's threads are sized to the machine and to the picture, so a huge video costs what a
/// drawn one does. Each answer from ffprobe and ffmpeg is awaited for a few seconds at most.
/// A restart of the queue (a seek) stops that ffmpeg and starts a new one at the frame asked for;
/// seeking is exact to the frame because ffmpeg decodes from the key frame before and drops what
/// comes before the time asked for. Disposing stops the process and the worker.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead; very large pictures (over 32 MB each) keep only two.</summary>
    public static int QueueCapacity(int frameBytes) => frameBytes > 32 << 20 ? 2 : 4;

    /// <summary>The memory ffmpeg's decoding threads may take for their pictures together (each holds about one).</summary>
    private const long ThreadPictureBytes = 128L << 20;

    /// <summary>Planar 4:2:0 to stdout, each picture in one write rather than in 32 KB pieces through a buffer.</summary>
    private static readonly string[] PlanesToPipe = { "-f", "rawvideo", "-pix_fmt", "yuv420p", "-avioflags", "direct", "pipe:1" };

    private readonly FfmpegTools _tools;
    private readonly string _path;
    private readonly int _pixelBudget;
    private readonly Thread _worker;
    private readonly object _processGate = new();
    private Process? _process;
    private volatile bool _disposed;
    private volatile VideoDecoderState _state = VideoDecoderState.Opening;
    private volatile string? _problem;
    private volatile VideoFrameQueue? _frames;
    private VideoInfo _info;
    private VideoInfo _source;
    private int _watchToken;
    private volatile bool _stalled;

    /// <param name="pixelBudget">Pictures of more pixels than this are scaled down to it, keeping their shape.</param>
    public FfmpegVideoDecoder(FfmpegTools tools, string path, int pixelBudget = int.MaxValue)
    {
        _tools = tools;
        _path = path;
        _pixelBudget = Math.Max(1, pixelBudget);
        _worker = new Thread(Run) { IsBackground = true, Name = "video decoder " + Path.GetFileName(path) };
        _worker.Start();
    }

    /// <summary>A decoder that failed before it began, for an address that cannot be a file.</summary>
    internal static IVideoDecoder Refused(string problem) => new RefusedDecoder(problem);

    public VideoDecoderState State => _state;

    public string? Problem => _problem;

    /// <summary>The pictures as delivered: scaled to the budget, planar 4:2:0.</summary>
    public VideoInfo Info => _info;

    /// <summary>The video's own picture size, as the file holds it; valid once Ready.</summary>
    public (int Width, int Height) SourceSize => (_source.Width, _source.Height);

    /// <summary>The decoding threads ffmpeg is given; 0 leaves it to ffmpeg.</summary>
    public int Threads => DecodingThreads(_source.Width, _source.Height);

    public VideoFrameQueue? Frames => _frames;

    public ISoundSource? OpenSound() =>
        _state == VideoDecoderState.Ready && _info.HasSound ? new FfmpegSoundSource(_tools, _path, _worker.Name + " sound") : null;

    /// <summary>True while the worker thread runs.</summary>
    public bool IsWorking => _worker.IsAlive;

    /// <summary>The largest size of the same shape within <paramref name="pixelBudget"/> pixels, both sides even; the size itself when it fits.</summary>
    public static (int Width, int Height) Fit(int width, int height, int pixelBudget)
    {
        if ((long)width * height <= pixelBudget) return (width, height);
        var scale = Math.Sqrt((double)pixelBudget / ((double)width * height));
        var w = Math.Max(2, (int)(width * scale) & ~1);
        var h = Math.Max(2, (int)(height * scale) & ~1);
        return (Math.Min(w, width), Math.Min(h, height));
    }

    /// <summary>
    /// One thread a core, fewer when the pictures are so large that each thread's picture would cost
    /// too much; 0 (ffmpeg's own choice for the machine) when the pictures set no limit.
    /// </summary>
    public static int DecodingThreads(int width, int height)
    {
        var pictureBytes = Math.Max(1L, YuvToRgba.FrameBytes(Math.Max(width, 1), Math.Max(height, 1)));
        var threads = ThreadPictureBytes / pictureBytes;
        return threads >= Environment.ProcessorCount ? 0 : (int)Math.Max(1, threads);
    }

    private void Run()
    {
        try
        {
            if (!VideoProbe.TryRead(_tools, _path, SetProcess, out var source, out var problem))
            {
                Fail(problem);
                return;
            }
            if (_disposed) return;
            _source = source;
            var (width, height) = Fit(source.Width, source.Height, _pixelBudget);
            _info = source with { Width = width, Height = height, Format = TextureFormat.Yuv420 };
            var frames = new VideoFrameQueue(_info.FrameBytes, QueueCapacity(_info.FrameBytes));
            _frames = frames;
            _state = VideoDecoderState.Ready;
            var seen = -1;
            while (!_disposed && frames.WaitForStart(seen, out var generation, out var start))
            {
                seen = generation;
                DecodeFrom(frames, generation, start);
            }
        }
        catch (Exception fault) when (fault is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or OutOfMemoryException)
        {
            if (_disposed) return;
            if (_state == VideoDecoderState.Opening) Fail(fault.Message);
            else _frames?.Abandon();
        }
    }

    private void DecodeFrom(VideoFrameQueue frames, int generation, int start)
    {
        if (start >= _info.FrameCount)
        {
            frames.MarkEnd(generation, start);
            return;
        }
        var process = _tools.Start(_tools.FfmpegPath, Arguments(start), out var problem);
        if (process is null)
        {
            if (start == 0) _problem = problem;
            frames.MarkEnd(generation, start);
            return;
        }
        SetProcess(process);
        var pictureBytes = _info.FrameBytes;
        var index = start;
        var naturalEnd = false;
        byte[]? rented = null;
        _stalled = false;
        // ffmpeg that gives no picture in time is stopped: its pipe then ends, and so does the read.
        using var watchdog = new Timer(StopIfStalled, process, Timeout.Infinite, Timeout.Infinite);
        try
        {
            string? lastError = null;
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data.Trim(); };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.BaseStream;
            PipeSize.Widen(output);
            while (true)
            {
                // Waiting for a free buffer is waiting for the player, not for ffmpeg: no time limit here.
                if (!frames.TryRent(generation, out var buffer)) break;
                rented = buffer;
                var token = Interlocked.Increment(ref _watchToken);
                watchdog.Change(_tools.AnswerTimeout, Timeout.InfiniteTimeSpan);
                var read = output.ReadAtLeast(buffer, pictureBytes, throwOnEndOfStream: false);
                Interlocked.CompareExchange(ref _watchToken, token + 1, token);
                if (read < pictureBytes)
                {
                    naturalEnd = frames.IsCurrent(generation);
                    if (naturalEnd && index == start)
                    {
                        process.WaitForExit(2000); // lets the last lines of stderr arrive
                        if (_stalled) _problem = $"ffmpeg gave no picture within {_tools.AnswerTimeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s";
                        else if (lastError is not null) _problem = "ffmpeg: " + lastError;
                    }
                    break;
                }
                rented = null;
                if (!frames.Add(generation, index, buffer)) break;
                index++;
            }
        }
        catch (IOException) when (!frames.IsCurrent(generation)) { }
        finally
        {
            watchdog.Change(Timeout.Infinite, Timeout.Infinite);
            if (rented is not null) frames.Return(rented);
            SetProcess(null);
            ChildProcesses.Stop(process);
            // Disposing the process closes only the pipes read asynchronously; this one would wait for the collector.
            process.StandardOutput.Dispose();
            process.Dispose();
        }
        if (naturalEnd) frames.MarkEnd(generation, index);
    }

    private void StopIfStalled(object? state)
    {
        var token = Volatile.Read(ref _watchToken);
        // An odd token is a read under way; the read that armed this timer has not come back.
        if ((token & 1) == 0 || state is not Process process) return;
        _stalled = true;
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    private string[] Arguments(int start)
    {
        var threads = DecodingThreads(_source.Width, _source.Height).ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-noautorotate" };
        if (threads != "0") args.AddRange(new[] { "-filter_threads", threads, "-threads", threads });
        if (start > 0)
        {
            // Half a frame early, so that rounding never lets the frame asked for slip by.
            var seconds = (start - 0.5) / _info.FrameRate;
            args.Add("-ss");
            args.Add(seconds.ToString("0.######", CultureInfo.InvariantCulture));
        }
        args.AddRange(new[] { "-i", "file:" + _path, "-map", "0:v:0", "-an", "-sn", "-dn" });
        if (_info.Width != _source.Width || _info.Height != _source.Height)
        {
            args.Add("-vf");
            args.Add(string.Create(CultureInfo.InvariantCulture, $"scale={_info.Width}:{_info.Height}:flags=bilinear"));
        }
        args.AddRange(PlanesToPipe);
        return args.ToArray();
    }

    private void SetProcess(Process? process)
    {
        lock (_processGate)
        {
            _process = process;
            if (process is not null && _disposed) ChildProcesses.Stop(process);
        }
    }

    private void Fail(string problem)
    {
        _problem = problem;
        _state = VideoDecoderState.Failed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _frames?.Close();
        lock (_processGate)
        {
            if (_process is { } process) ChildProcesses.Stop(process);
        }
        if (Thread.CurrentThread != _worker) _worker.Join(TimeSpan.FromSeconds(5));
    }

    private sealed class RefusedDecoder(string problem) : IVideoDecoder
    {
        public VideoDecoderState State => VideoDecoderState.Failed;
        public string? Problem => problem;
        public VideoInfo Info => default;
        public VideoFrameQueue? Frames => null;
        public void Dispose() { }
    }
}
