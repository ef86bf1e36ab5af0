using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.App.ArFeatures;

/// <summary>
/// On the AR camera when its pictures come from a video file or a real camera: each frame the
/// newest picture becomes the camera's background, behind the AR content.
/// </summary>
public sealed class CameraBackdrop : Component
{
    public ICameraPicture? source;

    private Texture2D? _texture;
    private long _shown = -1;

    public override void Update()
    {
        if (source?.Picture is not { } picture || picture.Number == _shown) return;
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        _shown = picture.Number;
        _texture ??= new Texture2D(picture.Width, picture.Height, "Camera Picture");
        _texture.Replace(picture.Width, picture.Height, picture.Rgba);
        camera.BackgroundTexture = _texture;
    }
}
