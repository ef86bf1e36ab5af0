using System.Numerics;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>The depth laid before the colour pass, and the nearest-first order, must leave the picture as scene order draws it.</summary>
[Collection(WindowCollection.Name)]
public class DepthPrepassWindowTests(WindowThread thread)
{
    /// <summary>
    /// A room corner seen from above: a wall and a floor (large, few triangles), a lit box standing
    /// in front of the wall with a mirrored copy beside it, a lamp whose reach ends short of the
    /// wall, an unlit marker on the floor and a glass pane in front of everything; no two faces lie
    /// in one plane (which of them shows would follow the order). The wall comes
    /// first in the scene, so that scene order draws it before what hides it.
    /// </summary>
    private static void Build(Scene scene)
    {
        scene.CreateObject("Lighting").AddComponent<SceneLighting>().Ambient = new Color(0.25f, 0.25f, 0.3f);
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0.8f, 1.6f, 3.2f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.4f, 0));
        cameraObject.AddComponent<Camera>().Background = Color.FromBytes(20, 40, 150);
        Add(scene, "Wall", TestMeshes.Grid(3, 8), new Color(0.7f, 0.6f, 0.5f), new Vector3(0, 1, -1.5f), Quaternion.Identity, Vector3.One);
        Add(scene, "Floor", TestMeshes.Grid(3, 8), new Color(0.4f, 0.5f, 0.4f), new Vector3(0, 0, 0), Quaternion.CreateFromAxisAngle(Axis.X, -MathF.PI / 2), Vector3.One);
        Add(scene, "Box", TestMeshes.Cube(1), new Color(0.8f, 0.2f, 0.2f), new Vector3(-0.4f, 0.55f, 0), Quaternion.CreateFromAxisAngle(Axis.Y, 0.5f), Vector3.One, glossiness: 0.7f);
        Add(scene, "Mirrored Box", TestMeshes.Cube(1), new Color(0.2f, 0.3f, 0.8f), new Vector3(0.9f, 0.45f, 0.2f), Quaternion.CreateFromAxisAngle(Axis.Y, -0.3f), new Vector3(-0.8f, 0.8f, 0.8f), glossiness: 0.4f);
        var marker = Add(scene, "Marker", TestMeshes.Grid(1, 0.6f), new Color(1f, 0.8f, 0.1f), new Vector3(0.3f, 0.01f, 1.1f), Quaternion.CreateFromAxisAngle(Axis.X, -MathF.PI / 2), Vector3.One);
        marker.SharedMaterial!.Unlit = true;
        Add(scene, "Glass", TestMeshes.Grid(1, 0.8f), new Color(0.6f, 0.9f, 1f, 0.4f), new Vector3(0.2f, 0.7f, 1.6f), Quaternion.Identity, Vector3.One);
        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-0.4f, 1.3f, 0.6f);
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = 1.2f;
        light.Intensity = 1.5f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(-0.3f, -1, -0.6f));
        sun.AddComponent<Light>().Kind = LightKind.Directional;
    }

    private static MeshRenderer Add(Scene scene, string name, Mesh mesh, Color color, Vector3 position, Quaternion rotation, Vector3 scale, float glossiness = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color) { Glossiness = glossiness };
        return renderer;
    }

    [WindowFact]
    public void Laying_the_depth_first_and_drawing_nearest_first_draw_the_picture_scene_order_draws() => thread.Invoke(() =>
    {
        using var window = new TestWindow(Build);
        {
            var settings = window.Presenter.RenderSettings;
            // The pre-pass is used once its program is warm: a frame or two.
            var optimised = window.Frame();
            for (var i = 0; i < 5 && window.Presenter.MeshesDepthLaid == 0; i++) optimised = window.Frame();
            Assert.True(window.Presenter.MeshesDepthLaid >= 2, $"{window.Presenter.MeshesDepthLaid} meshes laid first");
            settings.DepthPrepass = false;
            settings.NearestFirst = false;

            var sceneOrder = window.Frame();

            Assert.Equal(0, window.Presenter.MeshesDepthLaid);
            AssertSame(sceneOrder, optimised, tolerance: 2);
            // Not an empty picture: the red box and the yellow marker are in it.
            Assert.True(Count(optimised, (r, g, b) => r > 100 && r > 2 * g && r > 2 * b) > 2_000, "the box");
            Assert.True(Count(optimised, (r, g, b) => r > 200 && g > 150 && b < 80) > 500, "the marker");
        }
    });

    private static int Count(CapturedFrame frame, Func<int, int, int, bool> match)
    {
        var count = 0;
        for (var y = 0; y < frame.Height; y++)
            for (var x = 0; x < frame.Width; x++)
            {
                var (r, g, b, _) = frame.Pixel(x, y);
                if (match(r, g, b)) count++;
            }
        return count;
    }

    private static void AssertSame(CapturedFrame expected, CapturedFrame actual, int tolerance)
    {
        var differing = 0;
        var first = "";
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
            {
                var (r, g, b, _) = expected.Pixel(x, y);
                var (r2, g2, b2, _) = actual.Pixel(x, y);
                if (Math.Abs(r - r2) <= tolerance && Math.Abs(g - g2) <= tolerance && Math.Abs(b - b2) <= tolerance) continue;
                if (differing++ == 0) first = $"({x}, {y}): ({r}, {g}, {b}) against ({r2}, {g2}, {b2})";
            }
        Assert.True(differing == 0, $"{differing} pixels differ, first at {first}");
    }
}
