using System.Diagnostics;
using System.Globalization;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// Decodes one video with ffmpeg on a worker thread of its own: first ffprobe reads what the file
/// holds, then ffmpeg turns the pictures into RGBA on its stdout, which the worker reads frame by
/// frame into the <see cref="VideoFrameQueue"/>. A restart of the queue (a seek) stops that ffmpeg
/// and starts a new one at the frame asked for; seeking is exact to the frame because ffmpeg decodes
/// from the key frame before and drops what comes before the time asked for. Disposing stops the
/// process and the worker.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const int QueueCapacity = 4;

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
            var frames = new VideoFrameQueue(info.FrameBytes, QueueCapacity);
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
        var index = start;
        var naturalEnd = false;
        try
        {
            string? lastError = null;
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data.Trim(); };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.BaseStream;
            while (frames.TryRent(generation, out var buffer))
            {
                var read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                if (read < buffer.Length)
                {
                    frames.Return(buffer);
                    naturalEnd = frames.IsCurrent(generation);
                    if (naturalEnd && index == start)
                    {
                        process.WaitForExit(2000); // lets the last lines of stderr arrive
                        if (lastError is not null) _problem = "ffmpeg: " + lastError;
                    }
                    break;
                }
                if (!frames.Add(generation, index, buffer)) break;
                index++;
            }
        }
        catch (IOException) when (!frames.IsCurrent(generation)) { }
        finally
        {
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
        args.AddRange(new[] { "-i", "file:" + _path, "-map", "0:v:0", "-an", "-sn", "-dn", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });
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
