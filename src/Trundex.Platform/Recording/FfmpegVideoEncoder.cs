using System.Diagnostics;
using System.Globalization;
using Trundex.Platform.Video;

namespace Trundex.Platform.Recording;

/// <summary>
/// ffmpeg encoding raw BGRA pictures (alpha ignored) from its stdin as H.264 (yuv420p) in a fragmented MP4 on its
/// stdout, which is copied into the file the recorder made. The file is ours, opened new, so ffmpeg
/// never opens a path itself; a fragment every second keeps it playable whenever it stops. With
/// sound, ffmpeg also reads raw 16-bit samples from a private named pipe and encodes them as AAC.
/// </summary>
public sealed class FfmpegVideoEncoder : IVideoEncoder
{
    private const int KeptErrorLines = 8;
    private readonly Process _process;
    private readonly Stream _input;
    private readonly Mp4StreamWriter _output;
    private readonly SoundPipe? _sound;
    private readonly Task _copy;
    private readonly Task _errors;
    private readonly Queue<string> _errorLines = new();
    private volatile string? _outputProblem;
    private bool _finished;

    private FfmpegVideoEncoder(Process process, Mp4StreamWriter output, SoundPipe? sound)
    {
        _sound = sound;
        _process = process;
        _input = process.StandardInput.BaseStream;
        PipeSize.Widen(_input);
        _output = output;
        _copy = Task.Factory.StartNew(CopyOutput, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _errors = Task.Factory.StartNew(ReadErrors, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The argument list (never a shell line) for pictures of these settings, and sound read from <paramref name="soundPath"/> if given.</summary>
    public static IReadOnlyList<string> Arguments(EncoderSettings settings, string? soundPath = null)
    {
        var fps = settings.FramesPerSecond.ToString(CultureInfo.InvariantCulture);
        var arguments = new List<string>
        {
            "-hide_banner", "-nostats", "-loglevel", "error",
            "-f", "rawvideo", "-pix_fmt", "bgr0",
            "-s", string.Create(CultureInfo.InvariantCulture, $"{settings.Width}x{settings.Height}"),
            "-framerate", fps,
            "-i", "pipe:0",
        };
        if (soundPath is null) arguments.Add("-an");
        else
            arguments.AddRange([
                // The sound comes only as the game clock goes on, and the clock may wait for the
                // pictures: ffmpeg must not look far into it before it starts encoding.
                "-probesize", "32", "-analyzeduration", "0", "-thread_queue_size", "64",
                "-f", "s16le", "-ar", settings.SoundRate.ToString(CultureInfo.InvariantCulture),
                "-ac", settings.SoundChannels.ToString(CultureInfo.InvariantCulture),
                "-i", "file:" + soundPath,
                "-map", "0:v", "-map", "1:a", "-c:a", "aac", "-b:a", "128k",
            ]);
        arguments.AddRange([
            "-c:v", "libx264", "-preset", settings.Preset, "-pix_fmt", "yuv420p",
            "-g", fps,
            "-movflags", "frag_keyframe+empty_moov+default_base_moof",
            "-f", "mp4", "pipe:1",
        ]);
        return arguments;
    }

    public static FfmpegVideoEncoder? Start(FfmpegTools tools, EncoderSettings settings, Stream output, out string problem)
    {
        if (settings.Width % 2 != 0 || settings.Height % 2 != 0 || settings.Width <= 0 || settings.Height <= 0)
            throw new ArgumentException($"H.264 in yuv420p needs an even size, not {settings.Width} x {settings.Height}.", nameof(settings));
        SoundPipe? sound = null;
        if (settings.HasSound)
        {
            sound = SoundPipe.Create(out problem);
            if (sound is null) return null;
        }
        var process = tools.Start(tools.FfmpegPath, Arguments(settings, sound?.Path), out problem, redirectInput: true);
        if (process is null)
        {
            sound?.Dispose();
            return null;
        }
        return new FfmpegVideoEncoder(process, new Mp4StreamWriter(output), sound);
    }

    public void WriteSound(ReadOnlySpan<short> samples)
    {
        if (_sound is null) return;
        if (_outputProblem is { } problem) throw new EncoderStoppedException(problem);
        try { _sound.Write(samples); }
        catch (IOException e) { throw new EncoderStoppedException(_outputProblem ?? DescribeEnd(), e); }
        catch (ObjectDisposedException e) { throw new EncoderStoppedException(_outputProblem ?? DescribeEnd(), e); }
    }

    public void EndSound() => _sound?.Close();

    public void Write(ReadOnlySpan<byte> bgra)
    {
        if (_outputProblem is { } problem) throw new EncoderStoppedException(problem);
        try { _input.Write(bgra); }
        catch (IOException e) { throw new EncoderStoppedException(_outputProblem ?? DescribeEnd(), e); }
        catch (ObjectDisposedException e) { throw new EncoderStoppedException(_outputProblem ?? DescribeEnd(), e); }
    }

    public string? Finish(TimeSpan timeout)
    {
        if (_finished) throw new InvalidOperationException("The encoder is finished already.");
        _finished = true;
        var deadline = Stopwatch.StartNew();
        string? problem = null;
        try { _input.Close(); }
        catch (IOException) { /* ffmpeg is gone; its end is told below */ }
        _sound?.Close();
        if (!_process.WaitForExit(Remaining(timeout, deadline)))
        {
            problem = $"ffmpeg did not finish the file within {timeout.TotalSeconds:0.#} s";
            ChildProcesses.Stop(_process);
        }
        _copy.Wait(Remaining(timeout, deadline) + TimeSpan.FromSeconds(2));
        _errors.Wait(TimeSpan.FromSeconds(1));
        if (problem is null && _outputProblem is { } output) problem = output;
        if (problem is null && _process.ExitCode != 0) problem = DescribeEnd();
        ChildProcesses.Stop(_process);
        try
        {
            if (problem is not null) _output.TrimToWholeBoxes();
            else _output.Flush();
        }
        catch (IOException e) { problem ??= $"the file could not be completed ({e.Message})"; }
        finally { _output.Dispose(); }
        _sound?.Dispose();
        // Disposing the process leaves pipes that were read through their readers open until the collector finds them.
        _process.StandardOutput.Dispose();
        _process.StandardError.Dispose();
        _process.Dispose();
        return problem;
    }

    private static TimeSpan Remaining(TimeSpan timeout, Stopwatch watch)
    {
        var left = timeout - watch.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private void CopyOutput()
    {
        var buffer = new byte[1 << 16];
        var stdout = _process.StandardOutput.BaseStream;
        try
        {
            int n;
            while ((n = stdout.Read(buffer, 0, buffer.Length)) > 0)
            {
                try { _output.Write(buffer.AsSpan(0, n)); }
                catch (IOException e)
                {
                    _outputProblem = $"the file could not be written ({e.Message})";
                    // Without a file there is nothing to encode for: stopping ffmpeg stops the pictures too.
                    ChildProcesses.Stop(_process);
                    return;
                }
            }
        }
        catch (IOException) { /* ffmpeg's end is told by its exit code */ }
        catch (ObjectDisposedException) { /* the file was finished without waiting any longer for a copy that hung */ }
    }

    private void ReadErrors()
    {
        try
        {
            string? line;
            while ((line = _process.StandardError.ReadLine()) is not null)
            {
                lock (_errorLines)
                {
                    if (_errorLines.Count == KeptErrorLines) _errorLines.Dequeue();
                    _errorLines.Enqueue(line);
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { /* finished while ffmpeg's last words were still on their way */ }
    }

    /// <summary>Why ffmpeg stopped taking pictures: its exit code and its last error line.</summary>
    private string DescribeEnd()
    {
        _process.WaitForExit(2000);
        _errors.Wait(TimeSpan.FromMilliseconds(500));
        string? last;
        lock (_errorLines) last = _errorLines.LastOrDefault();
        var code = _process.HasExited ? $"exit code {_process.ExitCode}" : "still running but not reading";
        return last is null ? $"ffmpeg ended ({code})" : $"ffmpeg ended ({code}): {last}";
    }
}
