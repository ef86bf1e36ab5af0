using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Content.Imaging;
using Trundex.Engine.Core;
using Trundex.Engine.Physics;
using Trundex.Engine.Rendering;

namespace Trundex.App.ArFeatures;

/// <summary>
/// Builds a video surface on an image target's object: a flat surface covering the picture that
/// plays a video (<see cref="VideoPlayBehaviour"/>), with the play button that a press on the
/// surface pops (<see cref="VideoPlayButtonEffect"/>). Sizes are in the target's units, picture widths.
/// </summary>
public static class VideoSurface
{
    public const string SurfaceName = "Video Surface";
    public const string ButtonName = "Play Sign";

    /// <param name="aspect">The picture's width over its height: the surface covers it.</param>
    public static VideoPlayBehaviour Build(SceneObject target, string video, float aspect, bool loop = true)
    {
        var runtime = target.Runtime;
        var depth = aspect > 0 && float.IsFinite(aspect) ? 1 / aspect : 1;
        var surface = runtime.CreateObject(SurfaceName, target.Transform);
        // Built inactive: its components load, as from a scene, once every field is set.
        surface.SetActive(false);
        // Three millimetres above a 30 cm picture: a pose a little off does not let the picture show through.
        surface.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        var b = new MeshBuilder();
        b.AddFlatQuad(new Vector3(-0.5f, 0, depth / 2), new Vector3(0.5f, 0, depth / 2), new Vector3(0.5f, 0, -depth / 2), new Vector3(-0.5f, 0, -depth / 2));
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh(SurfaceName);
        renderer.SharedMaterial = new Material(SurfaceName, Color.White) { Unlit = true, Glossiness = 0 };
        renderer.CastsShadow = false;
        var collider = surface.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 0, depth);

        var button = runtime.CreateObject(ButtonName, surface.Transform);
        button.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        button.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // lying on the surface, facing out of it
        button.Transform.LocalScale = new Vector3(0.4f * MathF.Min(1, depth));
        var sprite = button.AddComponent<SpriteRenderer>();
        sprite.Sprite = PlayerIcons.Play();
        sprite.Color = new Color(1, 1, 1, 0); // shown by the first press

        var behaviour = surface.AddComponent<VideoPlayBehaviour>();
        behaviour.loop = loop;
        behaviour.videoAddress = video;
        var effect = surface.AddComponent<VideoPlayButtonEffect>();
        effect.playImage = PlayerIcons.Play();
        effect.pauseImage = PlayerIcons.Pause();
        effect.buttonRenderer = sprite;
        surface.SetActive(true);
        return behaviour;
    }
}
