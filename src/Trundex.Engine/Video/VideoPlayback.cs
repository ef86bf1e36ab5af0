using System.Diagnostics;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Video;

/// <summary>
/// Plays one video on the main thread: opens it through the platform's decoders, shows the picture
/// due at the current time in <see cref="Texture"/> (its pixels are swapped in, so the host updates
/// the same texture in place), and keeps time with the game clock as the owner ticks it. Both the
/// engine's player and the tracking SDK's native player are built on it.
///
/// A deterministic host (a script) holds its clock while the next picture is not decoded yet, see
/// <see cref="IsWaiting"/>: then a run at a fixed frame time shows the same pictures every time.
/// </summary>
public sealed class VideoPlayback : IPlatformPreparation, IDisposable
{
    /// <summary>How long a deterministic host is held for one picture before the player stops asking.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(15);

    private readonly Runtime _runtime;
    private readonly string _owner;
    private IVideoDecoder? _decoder;
    private VideoFrameQueue? _frames;
    private string? _address;
    private bool _wantPlay;
    private double _pendingSeek;
    private double _time;
    private int _shownIndex = -1;
    private int _decodeStart;
    private bool _atEnd;
    private bool _failed;
    private double? _cutLength;
    private bool _nextPassQueued;
    private float _lookahead = 1f / 60f;
    private long _waitingSince;
    private int _waitingFor = -1;
    private bool _holdGivenUp;
    private ISoundSource? _sound;
    private IAudioTrack? _track;
    private short[]? _samples;
    private double _soundFrom;
    private long _soundFrames;
    private bool _tapped;

    /// <summary>How far the sound is queued ahead of the picture.</summary>
    private const double SoundLead = 0.25;

    public VideoPlayback(Runtime runtime, string owner)
    {
        _runtime = runtime;
        _owner = owner;
    }

    /// <summary>Raised on the main thread when the first picture is in <see cref="Texture"/>.</summary>
    public event Action? Prepared;

    /// <summary>Raised when playback reaches the end of the video (also when it loops).</summary>
    public event Action? EndReached;

    /// <summary>Raised once when the video cannot be played; the text says why (it has been logged).</summary>
    public event Action<string>? Failed;

    public string? Address => _address;

    /// <summary>The decoder of the video open now, for diagnostics and tests.</summary>
    public IVideoDecoder? Decoder => _decoder;

    public bool IsPreparing => _decoder is not null && !IsPrepared && !_failed;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool HasFailed => _failed;

    /// <summary>Replay from the start when the end is reached, without stopping.</summary>
    public bool Loop { get; set; }

    public Texture2D? Texture { get; private set; }

    /// <summary>Width, height, frame rate and frame count; all 0 until the video has been opened.</summary>
    public VideoInfo Info { get; private set; }

    /// <summary>Length in seconds (frame count / frame rate); 0 until opened.</summary>
    public double Length => Info.Length;

    /// <summary>Index of the picture in <see cref="Texture"/>; -1 before the first.</summary>
    public int ShownFrame => _shownIndex;

    /// <summary>Pictures put into the texture, and pictures decoded but passed over because a later one was already due.</summary>
    public long FramesShown { get; private set; }

    public long FramesSkipped { get; private set; }

    /// <summary>Playback position in seconds; setting it seeks to the picture at that time.</summary>
    public double Time
    {
        get => IsPrepared ? _time : _pendingSeek;
        set => Seek(value);
    }

    /// <summary>Fewest pixels a picture is given, however small the window: 640 x 360.</summary>
    public const int SmallestBudget = 640 * 360;

    /// <summary>
    /// The most pixels a picture is decoded to: as many as the window has, since no picture is drawn
    /// larger than the window, but never less than <see cref="SmallestBudget"/>.
    /// </summary>
    public static int PixelBudget(Screen screen) => (int)Math.Clamp((long)screen.Width * screen.Height, SmallestBudget, int.MaxValue);

    /// <summary>Starts opening a video; what was open before is closed. Playback waits for <see cref="Play"/>.</summary>
    public void Open(string? address)
    {
        Close();
        _address = address;
        _pendingSeek = 0;
        if (string.IsNullOrWhiteSpace(address))
        {
            Fail("no video address is set");
            return;
        }
        var decoders = _runtime.Services.Find<IVideoDecoders>();
        if (decoders is null)
        {
            Fail("no video decoder is installed");
            return;
        }
        try { _decoder = decoders.Open(address, PixelBudget(_runtime.Screen)); }
        catch (Exception fault)
        {
            Fail(fault.Message);
            return;
        }
        _runtime.Services.Get<PlatformPreparations>().Add(this);
    }

    /// <summary>Starts or resumes playback; before the video is prepared, playback starts when it is. At the end, starts again from the beginning.</summary>
    public void Play()
    {
        if (_failed) return;
        if (!IsPrepared)
        {
            _wantPlay = true;
            if (_decoder is null && _address is not null) Open(_address);
            return;
        }
        if (_atEnd) Seek(0);
        IsPlaying = true;
    }

    public void Pause()
    {
        _wantPlay = false;
        IsPlaying = false;
    }

    /// <summary>Stops and goes back to the first picture.</summary>
    public void Stop()
    {
        Pause();
        Seek(0);
    }

    /// <summary>Moves to <paramref name="seconds"/> (clamped to the video); the picture due there is shown once decoded.</summary>
    public void Seek(double seconds)
    {
        if (!double.IsFinite(seconds)) seconds = 0;
        if (!IsPrepared)
        {
            _pendingSeek = Math.Max(0, seconds);
            return;
        }
        _time = Math.Clamp(seconds, 0, Length);
        _atEnd = false;
        RestartSound();
        var target = TargetIndex(_time);
        if (target == _shownIndex) return;
        // A short step forward is met by the frames already on their way; anything else restarts the decoder there.
        var next = _shownIndex >= 0 ? _shownIndex + 1 : _decodeStart;
        if (target >= next && target < next + _frames!.Capacity && !_frames.EndIndex.HasValue) return;
        RestartAt(target);
    }

    private void RestartAt(int frame)
    {
        _frames!.Restart(frame);
        _decodeStart = frame;
        _shownIndex = -1;
        _nextPassQueued = false;
    }

    /// <summary>Advances by one frame of the game: <paramref name="deltaSeconds"/> of playback while playing.</summary>
    public void Tick(float deltaSeconds)
    {
        if (_decoder is null || _failed) return;
        if (!IsPrepared)
        {
            TickPreparation();
            return;
        }
        if (deltaSeconds > 0) _lookahead = deltaSeconds;
        if (IsPlaying)
        {
            _time += deltaSeconds;
            var end = PlayableLength();
            if (_time >= end)
            {
                if (!_nextPassQueued) ShowUpTo(LastFrameIndex(end));
                if (!Loop)
                {
                    _time = end;
                    _atEnd = true;
                    IsPlaying = false;
                    FeedSound();
                    Raise(EndReached, "end");
                    return;
                }
                _time = end > 0 ? _time % end : 0;
                RestartSound();
                if (_nextPassQueued)
                {
                    _nextPassQueued = false;
                    _shownIndex = -1;
                }
                else RestartAt(TargetIndex(_time));
                Raise(EndReached, "end");
                if (_frames is null || !IsPrepared) return;
            }
        }
        FeedSound();
        // The next pass is being decoded already; the last picture stays until playback wraps round.
        if (_nextPassQueued) return;
        ShowUpTo(TargetIndex(_time));
        if (Loop && IsPlaying && _shownIndex == LastFrameIndex(PlayableLength()))
        {
            _frames!.Restart(0);
            _decodeStart = 0;
            _nextPassQueued = true;
        }
    }

    /// <summary>True while a deterministic host should hold its clock: the video is being opened, or the picture due next is not decoded yet.</summary>
    public bool IsWaiting
    {
        get
        {
            if (_decoder is null || _failed || _holdGivenUp) return false;
            int needed;
            if (!IsPrepared) needed = -2;
            else if (_atEnd) return false;
            else if (_nextPassQueued)
            {
                var ahead = _time + (IsPlaying ? _lookahead : 0);
                var end = PlayableLength();
                if (ahead < end) return false;
                needed = TargetIndex(end > 0 ? ahead % end : 0);
                if (_frames!.Settles(needed)) return false;
            }
            else
            {
                needed = TargetIndex(_time + (IsPlaying ? _lookahead : 0));
                if (needed <= _shownIndex || _frames!.Settles(needed))
                {
                    // A recording hears every sample: the next frame's sound must be decoded too.
                    if (!SoundBehind) return false;
                    needed = SoundHold;
                }
            }
            return StillHolding(needed);
        }
    }

    private const int SoundHold = -3;

    private bool SoundBehind => _tapped && IsPlaying && _sound is { Ended: false } && SoundReadTime < Math.Min(_time + _lookahead, PlayableLength());

    private bool StillHolding(int needed)
    {
        var now = Stopwatch.GetTimestamp();
        if (needed != _waitingFor)
        {
            _waitingFor = needed;
            _waitingSince = now;
            return true;
        }
        if (Stopwatch.GetElapsedTime(_waitingSince, now) < HoldLimit) return true;
        _holdGivenUp = true;
        _runtime.Log.Warning($"{_owner}: the video '{_address}' is slow to decode; the clock goes on without it.");
        return false;
    }

    private void TickPreparation()
    {
        var decoder = _decoder!;
        switch (decoder.State)
        {
            case VideoDecoderState.Failed:
                Fail(decoder.Problem ?? "it cannot be decoded");
                return;
            case VideoDecoderState.Opening:
                return;
        }
        if (_frames is null)
        {
            _frames = decoder.Frames;
            Info = decoder.Info;
            if (_frames is null || Info.Width <= 0 || Info.Height <= 0 || Info.FrameCount <= 0 || Info.FrameRate <= 0)
            {
                Fail("the decoder gave no picture size, frame rate or frame count");
                return;
            }
            // Another video of the same size goes on in the same texture, so the host keeps its GPU copy.
            if (Texture is not { } kept || kept.Width != Info.Width || kept.Height != Info.Height || kept.Format != Info.Format)
                Texture = new Texture2D(Info.Width, Info.Height, _owner + " video", Info.Format) { Smooth = true };
            _time = Math.Clamp(_pendingSeek, 0, Length);
            _decodeStart = 0;
            var first = TargetIndex(_time);
            if (first != 0) RestartAt(first);
        }
        var wanted = TargetIndex(_time);
        if (!_frames.TryPeek(out _))
        {
            if (_frames.EndIndex is { } endIndex && endIndex <= wanted)
                Fail((endIndex == 0 ? "no picture could be decoded" : $"no picture could be decoded at {_time:0.###} s")
                    + (_decoder?.Problem is { } detail ? $" ({detail})" : ""));
            return;
        }
        ShowUpTo(wanted);
        if (_shownIndex < 0) return;
        IsPrepared = true;
        IsPlaying = _wantPlay;
        if (Info.HasSound) StartSound();
        Raise(Prepared, "ready");
    }

    private void ShowUpTo(int target)
    {
        var frames = _frames!;
        byte[]? latest = null;
        var latestIndex = -1;
        while (frames.TryPeek(out var index) && index <= target)
        {
            frames.TryTake(out index, out var pixels);
            if (latest is not null)
            {
                frames.Recycle(latest);
                FramesSkipped++;
            }
            latest = pixels;
            latestIndex = index;
        }
        if (latest is null) return;
        var texture = Texture!;
        var previous = texture.Pixels;
        texture.Replace(texture.Width, texture.Height, latest, texture.Format);
        frames.Recycle(previous);
        _shownIndex = latestIndex;
        FramesShown++;
    }

    /// <summary>The time playback ends: the video's length, or sooner when the file ends before its last frame.</summary>
    private double PlayableLength()
    {
        if (_cutLength is { } cut) return cut;
        if (_frames!.EndIndex is { } endIndex && endIndex < Info.FrameCount && endIndex > 0 && !_frames.TryPeek(out _) && _shownIndex == endIndex - 1 && _decodeStart < endIndex)
        {
            _runtime.Log.Warning($"{_owner}: the video '{_address}' ends after {endIndex} of its {Info.FrameCount} frames; it is cut short.");
            _cutLength = Math.Min(Length, endIndex / Info.FrameRate);
            return _cutLength.Value;
        }
        return Length;
    }

    private int LastFrameIndex(double end) => Math.Max(0, (int)Math.Ceiling(end * Info.FrameRate - 1e-6) - 1);

    /// <summary>The picture shown at <paramref name="seconds"/>: frame i covers [i / rate, (i + 1) / rate).</summary>
    private int TargetIndex(double seconds)
    {
        var index = (int)Math.Floor(seconds * Info.FrameRate + 1e-6);
        return (int)Math.Clamp(index, 0, Math.Max(0, Info.FrameCount - 1));
    }

    private void StartSound()
    {
        // A recording hears the sound without a device too: the tap decides whether it is decoded at all.
        var heard = _runtime.Services.Find<SoundTap>() is not null;
        var output = _runtime.Services.Find<IAudioOutput>();
        if (output is null && !heard)
        {
            _runtime.Log.Info($"{_owner}: the video '{_address}' has sound, but there is no audio device; it plays without sound.");
            return;
        }
        var sound = _decoder!.OpenSound();
        if (sound is null)
        {
            _runtime.Log.Info($"{_owner}: the sound of the video '{_address}' cannot be decoded; it plays without sound.");
            return;
        }
        IAudioTrack? track = null;
        var problem = "";
        if (output is not null) track = output.Open(sound.SampleRate, sound.Channels, out problem);
        if (track is null)
        {
            var reason = output is null ? "" : $" ({problem})";
            _runtime.Log.Info(heard
                ? $"{_owner}: the video '{_address}' has sound, but there is no audio device{reason}; its sound goes only into recordings."
                : $"{_owner}: the video '{_address}' has sound, but there is no audio device{reason}; it plays without sound.");
            if (!heard)
            {
                sound.Dispose();
                return;
            }
        }
        (_sound, _track) = (sound, track);
        _samples ??= new short[8192];
        RestartSound();
    }

    private void RestartSound()
    {
        if (_sound is null) return;
        _track?.Clear();
        _sound.Restart(_time);
        _soundFrom = _time;
        _soundFrames = 0;
        _tapped = _runtime.Services.Find<SoundTap>()?.Sink is not null;
    }

    /// <summary>The playback time of the next sample to be read.</summary>
    private double SoundReadTime => _soundFrom + (double)_soundFrames / _sound!.SampleRate;

    /// <summary>
    /// Keeps a quarter of a second of sound queued while the picture plays; holds it while paused.
    /// While a recording listens, the game clock paces the sound (the device takes what it has room
    /// for), so that the recording hears every sample at the game time it belongs to.
    /// </summary>
    private void FeedSound()
    {
        if (_sound is null) return;
        if (_track is not null) _track.Playing = IsPlaying;
        if (!IsPlaying) return;
        var sink = _runtime.Services.Find<SoundTap>()?.Sink;
        // Without a device nothing was read while nobody listened: what waits in the source is stale.
        if (sink is not null && !_tapped && _track is null) RestartSound();
        _tapped = sink is not null;
        var rate = _sound.SampleRate;
        var channels = _sound.Channels;
        int wanted;
        if (sink is not null) wanted = (int)Math.Ceiling((_time + SoundLead - SoundReadTime) * rate);
        else if (_track is not null) wanted = (int)(SoundLead * rate) - _track.QueuedFrames;
        else return;
        while (wanted > 0)
        {
            var room = Math.Min(_samples!.Length, wanted * channels);
            var read = _sound.Read(_samples.AsSpan(0, room - room % channels));
            if (read == 0) return;
            var samples = _samples.AsSpan(0, read);
            sink?.Heard(_runtime.Clock.TimeExact + (SoundReadTime - _time), rate, channels, samples);
            _track?.Write(samples);
            _soundFrames += read / channels;
            wanted -= read / channels;
        }
    }

    private void Raise(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception fault) { _runtime.Log.Fault($"{_owner}: a listener of the video's {what} failed", fault); }
    }

    private void Fail(string problem)
    {
        _failed = true;
        IsPlaying = false;
        _wantPlay = false;
        _runtime.Services.Get<PlatformPreparations>().Remove(this);
        _runtime.Log.Error($"{_owner}: the video '{_address}' cannot be played: {problem}.");
        var handler = Failed;
        if (handler is null) return;
        try { handler(problem); }
        catch (Exception fault) { _runtime.Log.Fault($"{_owner}: a listener of the video's failure failed", fault); }
    }

    private void Close()
    {
        _runtime.Services.Get<PlatformPreparations>().Remove(this);
        _track?.Dispose();
        _sound?.Dispose();
        (_track, _sound) = (null, null);
        _tapped = false;
        _decoder?.Dispose();
        _decoder = null;
        _frames = null;
        IsPrepared = false;
        IsPlaying = false;
        _failed = false;
        _atEnd = false;
        _shownIndex = -1;
        _decodeStart = 0;
        _time = 0;
        _cutLength = null;
        _nextPassQueued = false;
        _holdGivenUp = false;
        _waitingFor = -1;
        Info = default;
    }

    /// <summary>Ends decoding; the texture keeps its last picture.</summary>
    public void Dispose()
    {
        _wantPlay = false;
        Close();
    }
}
