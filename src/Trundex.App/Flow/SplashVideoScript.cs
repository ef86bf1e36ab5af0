using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Events;

namespace Trundex.App.Flow;

/// <summary>
/// The opening: the surface on this object stays hidden until its video player is ready, the main
/// camera is fitted to the screen every frame, and the scene with build index 1 is loaded when the
/// video ends. A video that cannot be played does not keep the app here: the player logs why, in
/// one line, and the splash moves on.
/// </summary>
public sealed class SplashVideoScript : Component
{
    private MeshRenderer? _surface;
    private bool _leaving;

    protected override void OnCreated()
    {
        _surface = GetComponent<MeshRenderer>();
        if (_surface is not null) _surface.Enabled = false;
        var player = GetComponent<ArVideoPlayer>();
        player?.AddEventListener(ArEventNames.End, OnEnd);
        player?.AddEventListener(ArEventNames.Ready, OnReady);
        player?.AddEventListener(ArEventNames.Error, OnCannotPlay);
    }

    private void OnReady(ArEvent e)
    {
        if (_surface is not null) _surface.Enabled = true;
    }

    private void OnEnd(ArEvent e) => Leave();

    // The player has logged why; the opening simply moves on.
    private void OnCannotPlay(ArEvent e) => Leave();

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.Scenes.Load(1);
    }

    public override void Update()
    {
        if (Runtime.MainCamera is { } camera) camera.OrthographicSize = OrthographicSize(Runtime.Screen.Width, Runtime.Screen.Height);
    }

    /// <summary>The longer side of the screen spans 5.2 scene units: the height in portrait, the width in landscape.</summary>
    public static float OrthographicSize(int screenWidth, int screenHeight)
    {
        var aspect = (float)screenWidth / (float)screenHeight;
        return aspect < 1 ? 2.6f : 2.6f / aspect;
    }
}
