using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes.Parts;
using Trundex.Content.Geometry;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes.Features;

/// <summary>
/// What every AR feature scene stands on: the furnished room seen through the phone's camera, the
/// phone (the main camera, with the camera picture's shader pass "Camera Background" as its first
/// child and the torch as its second), a light, and the way back to "AllDemo" — the scene's
/// <see cref="DemoSceneHelp"/> and the device's back key.
/// </summary>
public static class FeatureStage
{
    public const string CameraName = "AR Camera";
    public const string BackgroundName = "Camera Background";

    /// <summary>The parts a feature scene builds on.</summary>
    public sealed record Built(Room Room, SimulatedRoom Sensed, SceneObject Camera, Light Torch, DemoSceneHelp Help, BackKey BackKey);

    /// <summary>The phone is held where the AR scene holds it, looking down at the table.</summary>
    /// <param name="markerlessParent">The tracker's markerless parent, for a scene that tracks surfaces.</param>
    public static Built Build(Scene scene, SceneObject? markerlessParent = null)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        var sensed = RoomSensing.ForTracker(room);

        var cameraObject = scene.CreateObject(CameraName);
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        var table = room.TableTopCentre;
        cameraObject.Transform.Position = table + new Vector3(0.35f, 0.65f, 1.05f);
        cameraObject.Transform.LookAt(table);
        var help = AddSceneHelp(scene, cameraObject, camera);
        var torch = PhoneParts.Torch(cameraObject, sensed);
        PhoneParts.Carry(cameraObject, sensed, torch, markerlessParent);

        var lightObject = scene.CreateObject("Feature Light");
        lightObject.Transform.Rotation = VehicleFactory.LookRotation(new Vector3(-0.3f, -1f, -0.45f));
        var light = lightObject.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(0.22f, 0.215f, 0.21f);
        light.Intensity = 1.5f;

        return new Built(room, sensed, cameraObject, torch, help, help.GetComponent<BackKey>()!);
    }

    /// <summary>
    /// What makes a scene a feature scene: the camera picture's pass as the main camera's first
    /// child (call this before the camera has children), and "Demo Scene Help" with the scene's
    /// <see cref="DemoSceneHelp"/> and the back key, which goes back to "AllDemo" as the help does.
    /// Bind the scene's back control to the help's <see cref="DemoSceneHelp.OnBackHandler"/>.
    /// </summary>
    public static DemoSceneHelp AddSceneHelp(Scene scene, SceneObject cameraObject, Camera camera)
    {
        if (cameraObject.Transform.Children.Count > 0)
            throw new InvalidOperationException($"The camera picture must be the first child of '{cameraObject.Name}', which has children already.");
        AddBackground(cameraObject, camera);
        var helpObject = scene.CreateObject("Demo Scene Help");
        var help = helpObject.AddComponent<DemoSceneHelp>();
        helpObject.AddComponent<BackKey>().onBack = help.OnBackHandler;
        return help;
    }

    /// <summary>
    /// The camera picture's shader pass: a sheet just in front of the lens, wider than any window,
    /// whose material carries "_ScanMode". At 0 it leaves the picture as it is; any other value
    /// draws the scan over it.
    /// </summary>
    public static MeshRenderer AddBackground(SceneObject cameraObject, Camera camera)
    {
        var sheet = cameraObject.Runtime.CreateObject(BackgroundName, cameraObject.Transform);
        var distance = camera.NearClip * 2;
        var halfHeight = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.1f;
        var halfWidth = halfHeight * 3; // windows up to three times as wide as high
        var mesh = new MeshBuilder();
        mesh.AddFlatQuad(new Vector3(-halfWidth, -halfHeight, -distance), new Vector3(halfWidth, -halfHeight, -distance),
            new Vector3(halfWidth, halfHeight, -distance), new Vector3(-halfWidth, halfHeight, -distance));
        var renderer = sheet.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh(BackgroundName);
        renderer.CastsShadow = false;
        var material = new Material(BackgroundName, Color.Clear) { Unlit = true };
        material.SetInt(DemoSceneHelp.ScanModeProperty, 0);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
