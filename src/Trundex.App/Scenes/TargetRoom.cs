/*
 * Builds the common part of a picture-target scene in one call: the room and its sensed
 * counterpart come first, then the pictures, the phone camera with its tracker, and a directional
 * light. The phone callback receives the room after the pictures are hung, so a scene can place
 * the camera relative to something in it. The returned tuple gives the caller the pieces it needs
 * to add its own targets and controls.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes.Features;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// What the picture-target scenes share: the room with its pictures hung, the "AR Camera" phone
/// tracking pictures from where the scene puts it, and the "Target Light" above.
/// </summary>
public static class TargetRoom
{
    public static (Room Room, SimulatedRoom Sensed, SceneObject Phone, Camera Camera, DemoSceneHelp Help) Build(Scene scene, IReadOnlyList<(string, Texture2D)> pictures, Func<Room, (Vector3 At, Vector3 LookAt)> phone)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        var sensed = RoomSensing.ForTracker(room);
        RoomPictures.HangAll(runtime, room, sensed, pictures);

        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        var help = FeatureStage.AddSceneHelp(scene, cameraObject, camera);
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        // The position is set before LookAt, because the direction to the look-at point depends on
        // where the phone stands.
        var (at, lookAt) = phone(room);
        cameraObject.Transform.Position = at;
        cameraObject.Transform.LookAt(lookAt);
        cameraObject.AddComponent<HandheldPhone>().room = sensed;
        // Without image targets, or with a source that is not an ICameraPicture, the pattern fails
        // and the built room stays visible.
        if (ArTracker.Instance(runtime).ImageTargets?.ExternalSource is ICameraPicture filmed)
        {
            room.Root.SetActive(false); // the real picture is the camera's, not the room
            cameraObject.AddComponent<CameraBackdrop>().source = filmed;
        }
        cameraObject.AddComponent<ArTrackerBehaviour>().trackingMode = ArTrackingMode.Image;

        var light = scene.CreateObject("Target Light");
        light.Transform.Rotation = VehicleFactory.LookRotation(new Vector3(-0.3f, -1f, -0.45f));
        var sun = light.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = 0.6f;
        return (room, sensed, cameraObject, camera, help);
    }
}
