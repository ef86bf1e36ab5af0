using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using Trundex.Platform.Tracking.Events;

namespace Trundex.Platform.Video;

/// <summary>
/// The tracking SDK's native video player. With <see cref="playOnLoad"/> it plays its
/// <see cref="source"/> as soon as it starts (or when a source is set later); with <see cref="loop"/>
/// it goes on from the start at the end. The picture is shown on the material of the object's mesh
/// renderer, if it has one. It dispatches "ready" when the first picture is there, "end" each time
/// playback reaches the end, and "error" (with the reason as data) when the video cannot be played;
/// the reason is also logged, and "ready" never comes.
/// </summary>
public class NativeVideoPlayer : ArEventSource, IMediaPlayer
{
    public bool playOnLoad = true;

    public bool loop;

    private VideoPlayback? _playback;
    private string? _source;
    private bool _started;

    public string? source
    {
        get => _source;
        set
        {
            _source = value;
            if (_started) Load();
        }
    }

    public float duration => (float)(_playback?.Length ?? 0);

    public float seek
    {
        get => (float)(_playback?.Time ?? 0);
        set => _playback?.Seek(value);
    }

    public bool isPlaying => _playback?.IsPlaying ?? false;

    public bool isPrepared => _playback?.IsPrepared ?? false;

    public Texture2D? texture => isPrepared ? _playback!.Texture : null;

    public int videoWidth => isPrepared ? _playback!.Info.Width : 0;

    public int videoHeight => isPrepared ? _playback!.Info.Height : 0;

    /// <summary>The playback underneath (frames shown and skipped, the shown frame), for diagnostics and tests.</summary>
    public VideoPlayback? Playback => _playback;

    public bool Play()
    {
        if (_playback is null)
        {
            if (_source is null) return false;
            Load(play: true);
            return true;
        }
        _playback.Loop = loop;
        _playback.Play();
        return true;
    }

    public bool Pause()
    {
        _playback?.Pause();
        return true;
    }

    protected override void OnStarted()
    {
        _started = true;
        if (_source is not null && _playback is null) Load();
    }

    private void Load(bool play = false)
    {
        _playback ??= MakePlayback();
        _playback.Loop = loop;
        _playback.Open(_source);
        if (play || playOnLoad) _playback.Play();
    }

    private VideoPlayback MakePlayback()
    {
        var playback = new VideoPlayback(Runtime, $"{GetType().Name} on '{Object.Name}'");
        playback.Prepared += () =>
        {
            if (GetComponent<MeshRenderer>() is { Material: { } material }) material.Texture = playback.Texture;
            DispatchEvent(ArEventNames.Ready);
        };
        playback.EndReached += () => DispatchEvent(ArEventNames.End);
        playback.Failed += problem => DispatchEvent(ArEventNames.Error, problem);
        return playback;
    }

    public override void Update()
    {
        if (_playback is null) return;
        _playback.Loop = loop;
        _playback.Tick(Runtime.Clock.DeltaTime);
    }

    protected override void OnDestroyed() => _playback?.Dispose();
}
