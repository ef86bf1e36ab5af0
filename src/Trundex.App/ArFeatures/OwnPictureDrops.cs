using Trundex.Engine.Core;

namespace Trundex.App.ArFeatures;

/// <summary>In the picture-target scene: a picture of the person's own added while the scene runs becomes a target there too.</summary>
public sealed class OwnPictureDrops : Component
{
    public OwnPictures? pictures;

    /// <summary>Hangs the picture (when the room is filmed) and makes its target.</summary>
    public Action<string>? add;

    protected override void OnEnabled()
    {
        if (pictures is not null) pictures.Added += OnAdded;
    }

    protected override void OnDisabled()
    {
        if (pictures is not null) pictures.Added -= OnAdded;
    }

    private void OnAdded(string path)
    {
        Runtime.Log.Info($"The picture {path} becomes an image target.");
        add?.Invoke(path);
    }
}
