using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Physics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The play button of a video surface: a press on the object's collider plays or pauses the
/// video of the <see cref="VideoPlayBehaviour"/> there, and the button pops up with the sprite of
/// what the press did, fading out as it grows back to its size over 0.8 seconds.
/// </summary>
public sealed class VideoPlayButtonEffect : Component
{
    public Sprite? playImage;
    public Sprite? pauseImage;
    public SpriteRenderer? buttonRenderer;

    private VideoPlayBehaviour? videoPlayBehaviour;
    private Vector3 finalScale;

    protected override void OnCreated()
    {
        videoPlayBehaviour = GetComponent<VideoPlayBehaviour>();
        if (buttonRenderer is not null) finalScale = buttonRenderer.Transform.LocalScale;
    }

    public override void Update()
    {
        var events = Runtime.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.PointerDown || e.Pointer != 0) continue;
            // A press on a control over the surface belongs to the control.
            if (Runtime.EventSystem.IsPointerOverUi(e.Position)) continue;
            if (GetComponent<BoxCollider>() is { } collider && collider.IsUnder(e.Position)) OnTap();
        }
    }

    /// <summary>What a press on the object does.</summary>
    public void OnTap()
    {
        var player = videoPlayBehaviour?.mediaPlayer;
        if (player is null) return;
        var playing = player.isPlaying;
        if (buttonRenderer is not null) buttonRenderer.Sprite = playing ? pauseImage : playImage;
        if (playing) player.Pause();
        else player.Play();
        StartRoutine(Pop(0.8f));
    }

    private IEnumerator<Wait?> Pop(float duration)
    {
        var start = Runtime.Clock.Time;
        while (Runtime.Clock.Time <= start + duration)
        {
            var t = Math.Clamp((Runtime.Clock.Time - start) / duration, 0f, 1f);
            if (buttonRenderer is not null)
            {
                var c = buttonRenderer.Color;
                buttonRenderer.Color = new Color(c.R, c.G, c.B, 1 - t);
                buttonRenderer.Transform.LocalScale = t * finalScale;
            }
            yield return Wait.EndOfFrame;
        }
    }
}
