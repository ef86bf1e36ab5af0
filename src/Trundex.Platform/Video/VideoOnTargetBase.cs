using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Events;

namespace Trundex.Platform.Video;

/// <summary>
/// The tracking SDK's video-on-target base: plays a video through <see cref="mediaPlayer"/> on the
/// renderer of its own object, a surface standing on an image target. When it starts it hides the
/// renderer, unless <see cref="startWithoutDelay"/> is set, so that nothing is drawn before the
/// video is prepared; <see cref="Prepared"/> then puts the picture on the surface, cropped to fill
/// it with its aspect kept, shows it and raises "ready".
/// </summary>
public class VideoOnTargetBase : ArEventSource
{
    /// <summary>The address or path of the video to play.</summary>
    public string videoAddress = "";

    public bool loop;

    /// <summary>Show the surface as soon as its target is in view instead of when the video is prepared.</summary>
    public bool startWithoutDelay;

    /// <summary>The player that decodes the video.</summary>
    public IMediaPlayer? mediaPlayer;

    protected override void OnStarted()
    {
        if (startWithoutDelay) return;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }

    /// <summary>Hands <paramref name="source"/> to the player as the video to play.</summary>
    public virtual void SetPlayerSource(string source)
    {
        if (mediaPlayer is not null) mediaPlayer.source = source;
    }

    /// <summary>The prepared step: the video's picture on the surface, the surface shown, "ready" raised.</summary>
    protected void Prepared()
    {
        if (GetComponent<MeshRenderer>() is { } renderer && mediaPlayer is not null)
        {
            if (renderer.Material is { } material)
            {
                material.Texture = mediaPlayer.texture;
                var (width, height) = (mediaPlayer.videoWidth, mediaPlayer.videoHeight);
                var crop = FillCrop.Of(width, height, SurfaceAspect(renderer));
                if (width > 0 && height > 0)
                {
                    material.TextureScale = new System.Numerics.Vector2(crop.Width / width, crop.Height / height);
                    material.TextureOffset = new System.Numerics.Vector2(crop.X / width, crop.Y / height);
                }
                material.SetFloat("_Fill", 1);
            }
            renderer.Enabled = true;
        }
        DispatchEvent(ArEventNames.Ready);
    }

    /// <summary>The surface's width over its depth: the video lies in its x-z plane, as the picture of the target does.</summary>
    private static float SurfaceAspect(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh) return 1;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        return size.Z > 0 && size.X > 0 ? size.X / size.Z : 1;
    }
}
