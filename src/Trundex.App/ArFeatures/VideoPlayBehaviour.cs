using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>
/// Plays a video on the renderer of its own object through the <see cref="ArVideoPlayer"/> there
/// (one is added if there is none); when the video is ready the surface shows it and this
/// component raises "ready" itself.
/// </summary>
public sealed class VideoPlayBehaviour : VideoOnTargetBase
{
    protected override void OnCreated()
    {
        var player = GetComponent<ArVideoPlayer>() ?? Object.AddComponent<ArVideoPlayer>();
        player.AddEventListener(ArEventNames.Ready, OnReady);
        player.AddEventListener(ArEventNames.End, OnEnd);
        player.loop = loop;
        mediaPlayer = player;
        if (!string.IsNullOrEmpty(videoAddress)) SetPlayerSource(videoAddress);
    }

    public override void SetPlayerSource(string source) => base.SetPlayerSource(source);

    private void OnReady(ArEvent e) => Prepared();

    private void OnEnd(ArEvent e)
    {
    }
}
