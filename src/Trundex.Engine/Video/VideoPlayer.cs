using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Video;

/// <summary>
/// The engine's video player: plays the video at <see cref="Address"/> into <see cref="Texture"/>
/// on game time. With <see cref="PlayOnLoad"/> it starts by itself once it has an address (when the
/// component starts, or when the address is set later). It tells when the video is prepared and
/// when playback reaches the end; a video that cannot be played is logged and never prepared.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoPlayback? _playback;
    private string? _address;
    private bool _looping;
    private bool _started;

    /// <summary>Raised when the first picture is in <see cref="Texture"/>.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised when playback reaches the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised once when the video cannot be played, with the reason (already logged).</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The address or path of the video; a relative path is looked up among the packaged assets.</summary>
    public string? Address
    {
        get => _address;
        set
        {
            if (_address == value) return;
            _address = value;
            if (_started && value is not null) Load();
        }
    }

    public bool PlayOnLoad { get; set; } = true;

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.TextureOnly;

    /// <summary>Goes on from the start at the end, instead of stopping.</summary>
    public bool IsLooping
    {
        get => _looping;
        set { _looping = value; if (_playback is not null) _playback.Loop = value; }
    }

    public bool IsPrepared => _playback?.IsPrepared ?? false;

    public bool IsPlaying => _playback?.IsPlaying ?? false;

    /// <summary>The picture of the video, changed in place while it plays; null until prepared.</summary>
    public Texture2D? Texture => IsPrepared ? _playback!.Texture : null;

    public long FrameCount => _playback?.Info.FrameCount ?? 0;

    /// <summary>Frames per second of the video; 0 until it has been opened.</summary>
    public float FrameRate => (float)(_playback?.Info.FrameRate ?? 0);

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _playback?.Time ?? 0;
        set => Playback.Seek(value);
    }

    /// <summary>Index of the picture shown; -1 before the first.</summary>
    public long Frame => _playback?.ShownFrame ?? -1;

    /// <summary>Opens the video without playing it.</summary>
    public void Prepare()
    {
        if (_playback?.Address != _address || _playback?.HasFailed == true) Playback.Open(_address);
    }

    public void Play()
    {
        if (_playback is null || _playback.Address != _address) Prepare();
        Playback.Play();
    }

    public void Pause() => _playback?.Pause();

    public void Stop() => _playback?.Stop();

    private VideoPlayback Playback
    {
        get
        {
            if (_playback is not null) return _playback;
            _playback = new VideoPlayback(Runtime, $"{nameof(VideoPlayer)} on '{Object.Name}'") { Loop = _looping };
            _playback.Prepared += OnPrepared;
            _playback.EndReached += () => LoopPointReached?.Invoke(this);
            _playback.Failed += problem => ErrorReceived?.Invoke(this, problem);
            return _playback;
        }
    }

    protected internal override void OnStarted()
    {
        _started = true;
        if (_address is not null && _playback is null) Load();
    }

    private void Load()
    {
        if (PlayOnLoad) Play();
        else Prepare();
    }

    public override void Update() => _playback?.Tick(Runtime.Clock.DeltaTime);

    private void OnPrepared()
    {
        if (RenderMode == VideoRenderMode.MaterialOverride && GetComponent<MeshRenderer>() is { Material: { } material })
            material.Texture = _playback!.Texture;
        PrepareCompleted?.Invoke(this);
    }

    protected internal override void OnDestroyed() => _playback?.Dispose();
}
