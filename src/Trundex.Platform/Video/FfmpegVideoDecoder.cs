using System.Diagnostics;
using System.Globalization;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// Decodes one video with ffmpeg on a worker thread of its own: first ffprobe reads what the file
/// holds, then ffmpeg writes the pictures to its stdout as planar 4:2:0 (less than half the bytes
/// of RGBA, which is what limits a pipe), the worker reads them frame by frame and a
/// <see cref="FrameConverter"/> turns each into RGBA in a buffer of the <see cref="VideoFrameQueue"/>
/// while the next one is read. A restart of the queue (a seek) stops that ffmpeg
/// and starts a new one at the frame asked for; seeking is exact to the frame because ffmpeg decodes
/// from the key frame before and drops what comes before the time asked for. Disposing stops the
/// process and the worker.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead; very large pictures (over 32 MB each) keep only two.</summary>
    public static int QueueCapacity(int frameBytes) => frameBytes > 32 << 20 ? 2 : 4;

    private readonly FfmpegTools _tools;
    private readonly string _path;
    private readonly Thread _worker;
    private readonly object _processGate = new();
    private Process? _process;
    private volatile bool _disposed;
    private volatile VideoDecoderState _state = VideoDecoderState.Opening;
    private volatile string? _problem;
    private volatile VideoFrameQueue? _frames;
    private VideoInfo _info;
    private FrameConverter? _converter;
    private byte[]? _reading;
    private byte[]? _spare;

    public FfmpegVideoDecoder(FfmpegTools tools, string path)
    {
        _tools = tools;
        _path = path;
        _worker = new Thread(Run) { IsBackground = true, Name = "video decoder " + Path.GetFileName(path) };
        _worker.Start();
    }

    /// <summary>A decoder that failed before it began, for an address that cannot be a file.</summary>
    internal static IVideoDecoder Refused(string problem) => new RefusedDecoder(problem);

    public VideoDecoderState State => _state;

    public string? Problem => _problem;

    public VideoInfo Info => _info;

    public VideoFrameQueue? Frames => _frames;

    public ISoundSource? OpenSound() =>
        _state == VideoDecoderState.Ready && _info.HasSound ? new FfmpegSoundSource(_tools, _path, _worker.Name + " sound") : null;

    /// <summary>True while the worker thread runs.</summary>
    public bool IsWorking => _worker.IsAlive;

    private void Run()
    {
        try
        {
            if (!VideoProbe.TryRead(_tools, _path, SetProcess, out var info, out var problem))
            {
                Fail(problem);
                return;
            }
            if (_disposed) return;
            _info = info;
            var frames = new VideoFrameQueue(info.FrameBytes, QueueCapacity(info.FrameBytes));
            _frames = frames;
            _state = VideoDecoderState.Ready;
            var seen = -1;
            try
            {
                while (!_disposed && frames.WaitForStart(seen, out var generation, out var start))
                {
                    seen = generation;
                    DecodeFrom(frames, generation, start);
                }
            }
            finally { _converter?.Dispose(); }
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
        var converter = _converter ??= new FrameConverter(_info.Width, _info.Height, _worker.Name!);
        var pictureBytes = YuvToRgba.FrameBytes(_info.Width, _info.Height);
        _reading ??= new byte[pictureBytes];
        _spare ??= new byte[pictureBytes];
        var index = start;
        var naturalEnd = false;
        byte[]? converting = null;
        try
        {
            string? lastError = null;
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data.Trim(); };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.BaseStream;
            PipeSize.Widen(output);
            while (true)
            {
                // While this picture is read, the one before is converted on the converter's threads.
                var read = output.ReadAtLeast(_reading, pictureBytes, throwOnEndOfStream: false);
                if (read < pictureBytes)
                {
                    naturalEnd = frames.IsCurrent(generation);
                    if (naturalEnd && index == start && converting is null)
                    {
                        process.WaitForExit(2000); // lets the last lines of stderr arrive
                        if (lastError is not null) _problem = "ffmpeg: " + lastError;
                    }
                    break;
                }
                if (converting is not null)
                {
                    converter.Finish();
                    var added = frames.Add(generation, index - 1, converting);
                    converting = null;
                    if (!added) break;
                }
                if (!frames.TryRent(generation, out var rgba)) break;
                converter.Begin(_reading, rgba);
                converting = rgba;
                index++;
                (_reading, _spare) = (_spare, _reading);
            }
            if (converting is not null)
            {
                converter.Finish();
                if (naturalEnd && frames.Add(generation, index - 1, converting)) converting = null;
            }
        }
        catch (IOException) when (!frames.IsCurrent(generation)) { }
        finally
        {
            converter.Finish();
            if (converting is not null) frames.Return(converting);
            SetProcess(null);
            ChildProcesses.Stop(process);
            process.Dispose();
        }
        if (naturalEnd) frames.MarkEnd(generation, index);
    }

    private string[] Arguments(int start)
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-noautorotate" };
        if (start > 0)
        {
            // Half a frame early, so that rounding never lets the frame asked for slip by.
            var seconds = (start - 0.5) / _info.FrameRate;
            args.Add("-ss");
            args.Add(seconds.ToString("0.######", CultureInfo.InvariantCulture));
        }
        args.AddRange(new[] { "-i", "file:" + _path, "-map", "0:v:0", "-an", "-sn", "-dn", "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1" });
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
