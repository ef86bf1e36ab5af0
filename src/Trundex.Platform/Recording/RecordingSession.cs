using Trundex.Engine.Platform;

namespace Trundex.Platform.Recording;

/// <summary>
/// One recording into one file: the frames the main thread read back wait in a bounded queue and a
/// worker thread turns each the right way up and hands it to the encoder as often as it stands for
/// pictures. The pacing by the game clock (which pictures are due) is the recorder's; this counts
/// what it is told. When the encoder stops early the worker tells the failed callback and lets the
/// remaining frames go; the finished callback follows once the file is complete. Both run on the worker.
/// </summary>
internal sealed class RecordingSession
{
    private readonly IVideoEncoder _encoder;
    private readonly Action<RecordingSession, string> _failed;
    private readonly Action<RecordingSession> _finished;
    private readonly Thread _worker;
    private readonly Thread? _soundWorker;
    private readonly TimeSpan _finishTimeout;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _problem;

    public RecordingSession(string path, IVideoEncoder encoder, EncoderSettings settings, int queueCapacity,
        TimeSpan finishTimeout, Action<RecordingSession, string> failed, Action<RecordingSession> finished)
    {
        _finished = finished;
        Path = path;
        Settings = settings;
        _encoder = encoder;
        _failed = failed;
        _finishTimeout = finishTimeout;
        Queue = new RecordingFrameQueue(settings.Width, settings.Height, queueCapacity);
        if (settings.HasSound)
        {
            Sound = new SoundTimeline(new SoundQueue(SoundTimeline.AheadSeconds * settings.SoundRate * settings.SoundChannels), 0);
            _soundWorker = new Thread(WorkSound) { IsBackground = true, Name = "Recording sound" };
            _soundWorker.Start();
        }
        _worker = new Thread(Work) { IsBackground = true, Name = "Recording encoder" };
        _worker.Start();
    }

    public string Path { get; }

    public EncoderSettings Settings { get; }

    /// <summary>Game time of the first picture: the first frame shown after the start; null before it.</summary>
    public double? StartTime { get; set; }

    public RecordingFrameQueue Queue { get; }

    /// <summary>The sound track being made (main thread), or null when the recording has none.</summary>
    public SoundTimeline? Sound { get; }

    /// <summary>Pictures due so far (main thread): those handed to the encoder and those dropped.</summary>
    public int Pictures { get; set; }

    public int Dropped { get; set; }

    /// <summary>True once the worker has stopped on a fault; the main thread stops sending.</summary>
    public bool Failed => Volatile.Read(ref _problem) is not null;

    public bool IsDone => _done.Task.IsCompleted;

    /// <summary>The result, once <see cref="IsDone"/>.</summary>
    public RecordingResult? Result { get; private set; }

    /// <summary>
    /// No more frames: the worker encodes those waiting, repeats the last picture for the
    /// <paramref name="owed"/> pictures whose frames were dropped at the end, finishes the file and
    /// sets the result.
    /// </summary>
    public void End(int owed)
    {
        Volatile.Write(ref _owedAtEnd, owed);
        if (Sound is { } sound)
        {
            // The sound track ends with the last picture, so both are equally long.
            sound.AdvanceToFrame((long)Pictures * Settings.SoundRate / Settings.FramesPerSecond);
            sound.Queue.Complete();
        }
        Queue.Complete();
    }

    private int _owedAtEnd;

    public bool Wait(TimeSpan timeout) => _done.Task.Wait(timeout);

    private void Work()
    {
        var picture = new byte[Settings.Width * Settings.Height * 4];
        while (Queue.TryTake(out var frame))
        {
            try
            {
                if (_problem is null) Encode(frame, picture);
            }
            catch (EncoderStoppedException e) { Fail(e); }
            finally { Queue.Return(frame); }
        }
        try
        {
            if (_problem is null && _written > 0) Repeat(picture, Volatile.Read(ref _owedAtEnd));
        }
        catch (EncoderStoppedException e) { Fail(e); }
        // After a fault ffmpeg may no longer read the sound; its thread is not waited for long then.
        var soundWait = Volatile.Read(ref _problem) is null ? _finishTimeout : TimeSpan.FromSeconds(1);
        if (_soundWorker is not null && !_soundWorker.Join(soundWait) && Volatile.Read(ref _problem) is null)
            Volatile.Write(ref _problem, "the sound could not be handed to the encoder in time");
        var finish = _encoder.Finish(_finishTimeout);
        var problem = _problem ?? finish;
        var fps = Settings.FramesPerSecond;
        var written = Volatile.Read(ref _written);
        Result = new RecordingResult(Path, TimeSpan.FromSeconds((double)written / fps), written, Volatile.Read(ref _droppedInFile), problem);
        _done.SetResult();
        _finished(this);
    }

    private int _written;

    /// <summary>The sound thread: writes the sound (and the silence owed for sound dropped), then ends it.</summary>
    private void WorkSound()
    {
        var queue = Sound!.Queue;
        var silence = new short[4096];
        while (queue.TryTake(out var block))
        {
            try
            {
                if (_problem is not null) continue;
                for (var left = block.SilenceBefore; left > 0; left -= silence.Length)
                    _encoder.WriteSound(silence.AsSpan(0, Math.Min(left, silence.Length)));
                _encoder.WriteSound(block.Data.AsSpan(0, block.Length));
            }
            catch (EncoderStoppedException e) { Fail(e); }
            finally { SoundQueue.Return(block); }
        }
        _encoder.EndSound();
    }
    private int _droppedInFile;

    /// <summary>Pictures that repeat an earlier one in the file because their own frame was dropped (set by the main thread).</summary>
    public void CountDropped(int pictures)
    {
        Dropped += pictures;
        Interlocked.Add(ref _droppedInFile, pictures);
    }

    private void Fail(EncoderStoppedException e)
    {
        Volatile.Write(ref _problem, e.Message);
        _failed(this, e.Message);
    }

    private void Encode(ScreenFrame frame, byte[] picture)
    {
        frame.CopyTopDown(picture);
        Repeat(picture, frame.Repeats);
    }

    private void Repeat(byte[] picture, int times)
    {
        for (var i = 0; i < times; i++)
        {
            _encoder.Write(picture);
            Interlocked.Increment(ref _written);
        }
    }
}
