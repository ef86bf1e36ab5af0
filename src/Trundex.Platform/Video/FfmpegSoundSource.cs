/*
 * The constructor starts a worker that sleeps until Restart raises the generation number. Each
 * pass of Run then launches one ffmpeg, and Put copies its output into the ring that Read drains.
 * The ring, the generation and the current process are shared under one gate, whose pulses wake
 * the worker for a new start, for free room or for closing. Work that carries an older generation
 * is dropped, so samples from before a jump cannot mix with those after it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Trundex.Engine.Video;

namespace Trundex.Platform.Video;

/// <summary>
/// A video's sound track, decoded by an ffmpeg of its own on a worker thread into a ring of
/// interleaved 16-bit stereo samples at 48 kHz (about a second ahead). A restart stops that ffmpeg
/// and starts one at the new time; disposing stops both the process and the worker.
/// </summary>
public sealed class FfmpegSoundSource : ISoundSource
{
    public const int Rate = 48_000;
    public const int StereoChannels = 2;

    private readonly FfmpegTools _tools;
    private readonly string _path;
    private readonly Thread _worker;
    private readonly object _gate = new();
    private readonly short[] _ring = new short[Rate * StereoChannels];
    /// <summary>
    /// The oldest sample sits at _head and the next free slot at (_head + _count) modulo the ring's
    /// length.
    /// </summary>
    private int _head, _count;
    private int _generation;
    /// <summary>
    /// Differs from the initial generation 0, so Ended is false before the first Restart.
    /// </summary>
    private int _endedGeneration = -1;
    private double _start;
    private bool _closed;
    private Process? _process;

    public FfmpegSoundSource(FfmpegTools tools, string path, string name)
    {
        _tools = tools;
        _path = path;
        _worker = new Thread(Run) { IsBackground = true, Name = name };
        _worker.Start();
    }

    public int SampleRate => Rate;

    public int Channels => StereoChannels;

    public bool Ended
    {
        get { lock (_gate) return _endedGeneration == _generation && _count == 0; }
    }

    public void Restart(double seconds)
    {
        lock (_gate)
        {
            _generation++;
            _start = Math.Max(0, seconds);
            _head = _count = 0;
            Monitor.PulseAll(_gate);
            // The worker may be blocked reading the pipe, where a pulse cannot reach it; stopping
            // ffmpeg ends that read.
            StopProcess();
        }
    }

    public int Read(Span<short> into)
    {
        lock (_gate)
        {
            var n = Math.Min(into.Length, _count);
            // Hands out whole left-right pairs, so the channels never swap: room for 5 samples
            // with 8 waiting gives 4.
            n -= n % StereoChannels;
            for (var i = 0; i < n; i++) into[i] = _ring[(_head + i) % _ring.Length];
            _head = (_head + n) % _ring.Length;
            _count -= n;
            if (n > 0) Monitor.PulseAll(_gate);
            return n;
        }
    }

    private void Run()
    {
        var seen = 0; // the first start comes with the first Restart
        var chunk = new byte[16_384];
        while (true)
        {
            int generation;
            double start;
            lock (_gate)
            {
                while (!_closed && _generation == seen) Monitor.Wait(_gate);
                if (_closed) return;
                (generation, start) = (_generation, _start);
            }
            // Several restarts during one pass collapse into a single new start at the latest
            // time.
            seen = generation;
            var process = _tools.Start(_tools.FfmpegPath, Arguments(start), out _);
            if (process is null)
            {
                // A failed launch counts as the end of the sound, and the worker goes back to
                // waiting for the next Restart.
                End(generation);
                continue;
            }
            lock (_gate)
            {
                // The launch ran outside the gate, so a Restart or Dispose meanwhile could not see
                // this process; it has to be stopped here.
                if (_closed || _generation != generation) { ChildProcesses.Stop(process); process.Dispose(); continue; }
                _process = process;
            }
            try
            {
                // The text is discarded, but stderr must be drained or ffmpeg could block on a
                // full pipe.
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginErrorReadLine();
                var output = process.StandardOutput.BaseStream;
                var carry = 0;
                while (true)
                {
                    var read = output.Read(chunk, carry, chunk.Length - carry);
                    if (read <= 0)
                    {
                        End(generation);
                        break;
                    }
                    var bytes = carry + read;
                    // A read may split a sample: of 5 bytes, 4 are stored and the fifth moves to
                    // the front, where the next read continues after it.
                    var whole = bytes - bytes % 2;
                    if (!Put(generation, MemoryMarshal.Cast<byte, short>(chunk.AsSpan(0, whole)))) break;
                    carry = bytes - whole;
                    if (carry > 0) chunk[0] = chunk[whole];
                }
            }
            catch (IOException) { }
            catch (InvalidOperationException) { }
            finally
            {
                // Cleared before disposal, so Restart and Dispose cannot reach a disposed process.
                lock (_gate) if (ReferenceEquals(_process, process)) _process = null;
                ChildProcesses.Stop(process);
                // Disposing the process closes only the pipes read asynchronously; this one would wait for the collector.
                process.StandardOutput.Dispose();
                process.Dispose();
            }
        }
    }

    private void End(int generation)
    {
        // A pipe also ends when Restart stops ffmpeg; that outdated end is ignored.
        lock (_gate) if (_generation == generation) _endedGeneration = generation;
    }

    /// <summary>Adds samples to the ring, waiting for room; false when the start is outdated or the source closed.</summary>
    private bool Put(int generation, ReadOnlySpan<short> samples)
    {
        var offset = 0;
        lock (_gate)
        {
            while (offset < samples.Length)
            {
                if (_closed || _generation != generation) return false;
                var room = _ring.Length - _count;
                if (room == 0)
                {
                    // Waiting releases the gate so Read can make room; meanwhile the unread pipe
                    // holds ffmpeg back.
                    Monitor.Wait(_gate);
                    continue;
                }
                var n = Math.Min(room, samples.Length - offset);
                // Writing wraps: with _head 95,990 and _count 4, the sample at i = 6 lands in slot
                // 0.
                for (var i = 0; i < n; i++) _ring[(_head + _count + i) % _ring.Length] = samples[offset + i];
                _count += n;
                offset += n;
            }
            return true;
        }
    }

    /// <summary>
    /// Placing -ss before -i seeks in the input, and the file: prefix keeps a colon in the path
    /// from being taken for a protocol.
    /// </summary>
    private string[] Arguments(double start) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error",
        "-ss", start.ToString("0.######", CultureInfo.InvariantCulture),
        "-i", "file:" + _path, "-map", "0:a:0", "-vn", "-sn", "-dn",
        "-f", "s16le", "-ac", StereoChannels.ToString(CultureInfo.InvariantCulture), "-ar", Rate.ToString(CultureInfo.InvariantCulture), "pipe:1",
    ];

    private void StopProcess()
    {
        if (_process is { } process) ChildProcesses.Stop(process);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            Monitor.PulseAll(_gate);
            StopProcess();
        }
        // Joined outside the gate, which the worker needs in order to finish.
        if (Thread.CurrentThread != _worker) _worker.Join(TimeSpan.FromSeconds(5));
    }
}
