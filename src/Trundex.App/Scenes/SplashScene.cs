using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Core;

namespace Trundex.App.Scenes;

/// <summary>
/// Build index 0: the opening video on a flat surface in front of an orthographic camera; when it
/// ends the scene with build index 1 is loaded.
/// </summary>
public static class SplashScene
{
    /// <summary>The opening video, among the packaged assets.</summary>
    public const string OpeningVideo = "opening.mp4";

    /// <summary>The video's own background, so that the screen around the surface looks the same.</summary>
    public static readonly Color Background = new(0.07f, 0.08f, 0.10f, 1f);

    /// <summary>The surface is a square 5.2 units a side: the longer side of any screen sees all of it.</summary>
    public const float SurfaceSize = 5.2f;

    public static SceneDefinition Definition() => new(SceneNames.Splash, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Transform.Position = new Vector3(0, 0, 10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2.6f;
        camera.Background = Background;

        var video = scene.CreateObject("Splash Video");
        var surface = video.AddComponent<MeshRenderer>();
        surface.Mesh = Surface(SurfaceSize);
        surface.SharedMaterial = new Material("Splash Video", Color.White) { Unlit = true };
        surface.CastsShadow = false;

        var player = video.AddComponent<ArVideoPlayer>();
        player.playOnLoad = true;
        player.loop = false;
        player.source = OpeningVideo;
        video.AddComponent<SplashVideoScript>();
    }

    /// <summary>A square facing the camera (+z), the picture upright.</summary>
    private static Mesh Surface(float size)
    {
        var h = size / 2;
        var mesh = new Mesh("Splash Surface");
        var normal = Axis.Z;
        mesh.Set(
            new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            new[] { normal, normal, normal, normal },
            [0, 1, 2, 0, 2, 3],
            new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
        return mesh;
    }
}
