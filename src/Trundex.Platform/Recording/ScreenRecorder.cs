using System.Globalization;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Timing;
using Trundex.Engine.Video;

namespace Trundex.Platform.Recording;

/// <summary>
/// The screen recorder: while it records, every frame the window shows is offered to it; it takes
/// those whose picture is due by the game clock (picture i of a video of N pictures a second shows
/// the first frame drawn at or after i/N s of game time from the first one, so a frame after a
/// long one stands for several pictures), has the host read them back into its bounded queue, and
/// a worker encodes them into a new file in the data folder. When the queue is full the frame is
/// dropped and its pictures show the next frame read (or, at the end, the last one), so the video
/// keeps the game time's length; dropped pictures are counted. A host on game time of its own (a
/// script) holds its clock while the queue is full instead, so a scripted run's video has every
/// picture however slow the machine. The file is finished on the worker; <see cref="Completed"/>
/// follows on the main thread. Main thread.
/// </summary>
public sealed class ScreenRecorder : IScreenFrameSink, IPlatformPreparation
{
    private readonly Runtime _runtime;
    private readonly DataFolder _folder;
    private readonly IVideoEncoderFactory _encoders;
    private readonly RecorderOptions _options;
    private readonly LocalTime? _clock;
    private readonly PlatformPreparations? _preparations;
    private readonly List<RecordingSession> _finishing = new();
    private RecordingSession? _session;
    private int _owed;

    /// <param name="clock">The local date and time that names files (the wall clock when not given; a script's game time while one plays).</param>
    /// <param name="preparations">Where the recorder says that a script should hold (the runtime's, when it has them).</param>
    public ScreenRecorder(Runtime runtime, DataFolder folder, IVideoEncoderFactory encoders, RecorderOptions? options = null, LocalTime? clock = null,
        PlatformPreparations? preparations = null)
    {
        _preparations = preparations ?? runtime.Services.Find<PlatformPreparations>();
        _runtime = runtime;
        _folder = folder;
        _encoders = encoders;
        _options = options ?? new RecorderOptions();
        _clock = clock;
    }

    /// <summary>Raised on the main thread when a recording's file is complete (also one that ended early).</summary>
    public event Action<RecordingResult>? Completed;

    public bool IsRecording => _session is not null;

    /// <summary>The file being recorded into, or null.</summary>
    public string? CurrentPath => _session?.Path;

    /// <summary>Game time since the recording started; zero when not recording.</summary>
    public TimeSpan Elapsed => _session is { StartTime: { } start }
        // To the microsecond: a sum of float frame times may land a hair below a whole second.
        ? TimeSpan.FromSeconds(Math.Round(Math.Max(0, _runtime.Clock.TimeExact - start), 6))
        : TimeSpan.Zero;

    /// <summary>Recordings stopped whose files are still being finished.</summary>
    public int FinishingCount => _finishing.Count;

    public RecorderOptions Options => _options;

    /// <summary>True while every frame of the queue waits for the encoder.</summary>
    public bool IsWaiting => _session is { Failed: false } session && !session.Queue.HasFree;

    /// <summary>
    /// Starts recording into a new file named by the date and time, or at <paramref name="path"/>
    /// (from outside: it must lie inside the data folder and name no file yet). False, with one log
    /// line, when it cannot start or already records.
    /// </summary>
    public bool Start(string? path = null)
    {
        if (_session is { } current)
        {
            _runtime.Log.Warning($"Start recording asked for while recording to {current.Path}; the recording goes on.");
            return false;
        }
        if (!_runtime.Capture.ReadsBack)
        {
            _runtime.Log.Warning("Recording cannot start: this run has no window to read back.");
            return false;
        }
        var width = _runtime.Screen.Width & ~1;
        var height = _runtime.Screen.Height & ~1;
        if (width < 2 || height < 2)
        {
            _runtime.Log.Error($"Recording cannot start: the window is {_runtime.Screen.Width} x {_runtime.Screen.Height} pixels.");
            return false;
        }
        var session = Open(path, width, height, out var problem);
        if (session is null)
        {
            _runtime.Log.Error($"Recording cannot start: {problem}.");
            return false;
        }
        Begin(session);
        _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Recording to {session.Path} ({width} x {height}, {_options.FramesPerSecond} frames a second)."));
        return true;
    }

    /// <summary>Ends the recording; its file is finished on the worker. A stop while not recording is logged and changes nothing.</summary>
    public void Stop()
    {
        if (_session is null)
        {
            _runtime.Log.Warning("Stop recording asked for while not recording; nothing to stop.");
            return;
        }
        End();
    }

    /// <summary>
    /// The app is quitting: ends the recording and waits, up to <paramref name="timeout"/> in all, for
    /// every file still being finished, then reports them (on the calling thread).
    /// </summary>
    public void Finish(TimeSpan timeout)
    {
        if (_session is { } current)
        {
            _runtime.Log.Info($"The app is stopping: the recording to {current.Path} is finished.");
            End();
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var session in _finishing.ToArray())
        {
            var left = timeout - watch.Elapsed;
            if (session.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero)) Deliver(session);
            else _runtime.Log.Warning($"The recording to {session.Path} was still being finished after {timeout.TotalSeconds:0.#} s; the app stops without waiting for it.");
        }
    }

    ScreenFrame? IScreenFrameSink.FrameToRead(int screenWidth, int screenHeight)
    {
        var session = _session;
        if (session is null || session.Failed) return null;
        var width = screenWidth & ~1;
        var height = screenHeight & ~1;
        if (width != session.Settings.Width || height != session.Settings.Height)
        {
            session = Roll(session, width, height);
            if (session is null) return null;
        }
        if (session.StartTime is null)
        {
            session.StartTime = _runtime.Clock.TimeExact;
            if (session.Sound is { } track) track.Origin = session.StartTime.Value;
        }
        // Sound for this frame's time has been heard by now; what lies before it is final.
        session.Sound?.AdvanceTo(_runtime.Clock.TimeExact);
        var elapsed = _runtime.Clock.TimeExact - session.StartTime.Value;
        // The picture at index i shows the game time StartTime + i / rate; the small margin keeps a
        // frame that lands on a picture's time (as scripted 1/60 s frames do) from rounding below it.
        var due = (int)Math.Floor(elapsed * session.Settings.FramesPerSecond + 1e-3) + 1 - session.Pictures;
        if (due <= 0) return null;
        session.Pictures += due;
        var frame = session.Queue.TryRent();
        if (frame is null)
        {
            session.CountDropped(due);
            _owed += due;
            return null;
        }
        frame.Repeats = due + _owed;
        frame.Time = _runtime.Clock.TimeExact;
        _owed = 0;
        return frame;
    }

    void IScreenFrameSink.FrameRead(ScreenFrame frame)
    {
        if (_session is { } session && session.Queue.Width == frame.Width && session.Queue.Height == frame.Height) session.Queue.Submit(frame);
    }

    void IScreenFrameSink.CannotRead(string reason)
    {
        if (_session is not { } session) return;
        _runtime.Log.Error($"Recording to {session.Path} stopped: {reason}.");
        End();
    }

    private RecordingSession? Open(string? path, int width, int height, out string problem)
    {
        FileStream? file;
        string target;
        if (path is null)
        {
            file = RecordingFiles.CreateNew(_folder.Root, _clock?.Now ?? DateTime.Now, out target, out problem);
        }
        else
        {
            if (!_folder.TryResolveWritable(path, out target, out var refusal))
            {
                problem = $"the file \"{path}\" is refused: {refusal}";
                return null;
            }
            file = RecordingFiles.CreateAt(target, out problem);
        }
        if (file is null) return null;
        var settings = _runtime.Services.Find<SoundTap>() is null
            ? new EncoderSettings(width, height, _options.FramesPerSecond, _options.Preset)
            : new EncoderSettings(width, height, _options.FramesPerSecond, _options.Preset, SoundTimeline.Rate, SoundTimeline.Channels);
        IVideoEncoder? encoder;
        try { encoder = _encoders.Start(settings, file, out problem); }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            encoder = null;
            problem = e.Message;
        }
        if (encoder is null)
        {
            file.Dispose();
            TryDelete(target);
            return null;
        }
        var session = new RecordingSession(target, encoder, settings, _options.QueueCapacity, _options.FinishTimeout, OnWorkerFailed, OnWorkerFinished);
        // Until the first picture says otherwise, the sound counts from now.
        if (session.Sound is { } sound) sound.Origin = _runtime.Clock.TimeExact;
        return session;
    }

    private void Begin(RecordingSession session)
    {
        _session = session;
        _owed = 0;
        _runtime.Capture.Sink = this;
        if (session.Sound is { } sound && _runtime.Services.Find<SoundTap>() is { } tap) tap.Sink = sound;
        _preparations?.Add(this);
    }

    private void End()
    {
        var session = _session!;
        _session = null;
        session.End(_owed);
        _owed = 0;
        if (session.Sound is { } sound)
        {
            if (_runtime.Services.Find<SoundTap>() is { } tap && ReferenceEquals(tap.Sink, sound)) tap.Sink = null;
            if (sound.Queue.Dropped > 0)
                _runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The recording to {session.Path} fell behind with its sound: {sound.Queue.Dropped / (double)(SoundTimeline.Rate * SoundTimeline.Channels):0.000} s of it is silence."));
        }
        if (ReferenceEquals(_runtime.Capture.Sink, this)) _runtime.Capture.Sink = null;
        _preparations?.Remove(this);
        _finishing.Add(session);
    }

    /// <summary>The window's size changed: this file is finished and the recording goes on in a new one of the new size.</summary>
    private RecordingSession? Roll(RecordingSession session, int width, int height)
    {
        End();
        if (width < 2 || height < 2)
        {
            _runtime.Log.Warning($"The window is now {width} x {height} pixels: the recording to {session.Path} is finished and not continued.");
            return null;
        }
        var next = Open(null, width, height, out var problem);
        if (next is null)
        {
            _runtime.Log.Error($"The window is now {width} x {height} pixels: the recording to {session.Path} is finished; a new file cannot be started: {problem}.");
            return null;
        }
        Begin(next);
        _runtime.Log.Info($"The window is now {width} x {height} pixels: the recording to {session.Path} is finished and goes on in {next.Path}.");
        return next;
    }

    private void OnWorkerFailed(RecordingSession session, string problem) => _runtime.MainThread.Post(() =>
    {
        if (!ReferenceEquals(_session, session)) return;
        _runtime.Log.Error($"Recording to {session.Path} stopped: {problem}; the file keeps what was recorded before.");
        End();
    });

    private void OnWorkerFinished(RecordingSession session) => _runtime.MainThread.Post(() => Deliver(session));

    private void Deliver(RecordingSession session)
    {
        if (!_finishing.Remove(session)) return;
        var result = session.Result!;
        if (result.Frames == 0)
        {
            // Nothing reached the file: an empty video is no recording.
            // (What stopped it has its own line already.)
            TryDelete(result.Path);
            _runtime.Log.Info($"Nothing was recorded into {result.Path}; the file is removed.");
            return;
        }
        // A recording that ended early has had its warning; this line says what the file holds.
        _runtime.Log.Info($"Recording saved: {result}.");
        var completed = Completed;
        if (completed is not null) _runtime.Guard("A listener of the recording's completion failed", () => completed(result));
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the line about the recording says what matters */ }
    }
}
