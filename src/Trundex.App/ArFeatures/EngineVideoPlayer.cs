using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The media-player contract over the engine's own video player: it dispatches "ready" when the
/// engine player has prepared the video and "end" when it reaches the end, then replays from the
/// start if <see cref="loop"/> is set.
/// </summary>
public class EngineVideoPlayer : ArEventSource, IMediaPlayer
{
    private VideoPlayer? vPlayer;
    private string? _source;

    public bool loop;

    protected override void OnCreated()
    {
        vPlayer = GetComponent<VideoPlayer>() ?? Object.AddComponent<VideoPlayer>();
        vPlayer.PlayOnLoad = true;
        vPlayer.RenderMode = VideoRenderMode.TextureOnly;
        vPlayer.PrepareCompleted += _ => DispatchEvent(ArEventNames.Ready);
        vPlayer.LoopPointReached += OnLoopPointReached;
        if (_source is not null) vPlayer.Address = _source;
    }

    private void OnLoopPointReached(VideoPlayer player)
    {
        DispatchEvent(ArEventNames.End);
        if (!loop) return;
        player.Time = 0;
        player.Play();
    }

    public string? source
    {
        get => vPlayer?.Address ?? _source;
        set
        {
            _source = value;
            if (vPlayer is not null) vPlayer.Address = value;
        }
    }

    public float duration => vPlayer is { FrameRate: > 0 } p ? p.FrameCount / p.FrameRate : 0;

    public float seek
    {
        get => (float)(vPlayer?.Time ?? 0);
        set { if (vPlayer is not null) vPlayer.Time = value; }
    }

    /// <summary>Always 1.0; setting it does nothing.</summary>
    public float volume
    {
        get => 1.0f;
        set { }
    }

    public bool isPlaying => vPlayer?.IsPlaying ?? false;

    public bool isPrepared => vPlayer?.IsPrepared ?? false;

    public Texture2D? texture => vPlayer?.Texture;

    public int videoWidth => vPlayer is { IsPrepared: true, Texture: { } t } ? t.Width : 0;

    public int videoHeight => vPlayer is { IsPrepared: true, Texture: { } t } ? t.Height : 0;

    public bool Play()
    {
        vPlayer?.Play();
        return true;
    }

    public bool Pause()
    {
        vPlayer?.Pause();
        return true;
    }

    public bool Stop()
    {
        vPlayer?.Stop();
        return true;
    }
}
