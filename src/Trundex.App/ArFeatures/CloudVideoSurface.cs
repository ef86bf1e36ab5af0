using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Events;

namespace Trundex.App.ArFeatures;

/// <summary>
/// A video on the renderer of its own object, for the cloud targets: it finds or adds an
/// <see cref="ArVideoPlayer"/> on the object, keeps the renderer hidden until the video is
/// prepared (unless <see cref="startWithoutDelay"/> is set), then raises "ready" itself.
/// </summary>
public sealed class CloudVideoSurface : ArEventSource
{
    public bool loop;

    /// <summary>Show the surface as soon as the target is tracked instead of waiting for the video.</summary>
    public bool startWithoutDelay;

    private ArVideoPlayer? _player;

    public ArVideoPlayer? Player => _player;

    protected override void OnCreated()
    {
        _player = GetComponent<ArVideoPlayer>() ?? Object.AddComponent<ArVideoPlayer>();
        _player.loop = loop;
        _player.AddEventListener(ArEventNames.Ready, OnReady);
    }

    protected override void OnStarted()
    {
        if (!startWithoutDelay && GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }

    public void SetPlayerSource(string source)
    {
        if (_player is not null) _player.source = source;
    }

    private void OnReady(ArEvent e)
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
        DispatchEvent(ArEventNames.Ready);
    }
}
