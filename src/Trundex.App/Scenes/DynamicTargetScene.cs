using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Content;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// The picture-target scene: the furnished room with the panda picture on the accent wall and a
/// poster on the table, the phone held a little way from the panda. "Add Target" (top right, drawn
/// by <see cref="DynamicLoadHelp"/>) adds the panda picture as a target with a cube on it, which
/// shows once the camera recognises the picture; "Clear Target" removes it. Objects:
/// <code>
/// "Room", "Picture Panda", "Picture Poster", ...   the camera picture
/// "AR Camera"          main camera, HandheldPhone, ArTrackerBehaviour
/// "Dynamic Load"       DynamicLoadHelp
/// "Target Canvas"      "Back" (to "AllDemo"), "Walk Help"
/// </code>
/// </summary>
public static class DynamicTargetScene
{
    public const string Name = "DynamicImageTarget";

    /// <param name="ownPictures">Pictures of the person's own (from the command line) hung on the room's free walls.</param>
    public static SceneDefinition Definition(Func<IReadOnlyList<(string Name, Texture2D Picture)>>? ownPictures = null) =>
        new(Name, scene => Build(scene, ownPictures?.Invoke() ?? Array.Empty<(string, Texture2D)>()), ContentCache.Prepare);

    private static void Build(Scene scene, IReadOnlyList<(string Name, Texture2D Picture)> own)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        var sensed = RoomSensing.ForTracker(room);
        RoomPictures.HangAll(runtime, room, sensed, own);

        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        var panda = room.Root.Transform.TransformPoint(RoomPictures.Places[0].Centre);
        cameraObject.Transform.Position = panda + new Vector3(-0.1f, 0.05f, 0.85f);
        cameraObject.Transform.LookAt(panda);
        var phone = cameraObject.AddComponent<HandheldPhone>();
        phone.room = sensed;
        var tracking = cameraObject.AddComponent<ArTrackerBehaviour>();
        tracking.trackingMode = ArTrackingMode.Image;
        tracking.maxTargets = 4;

        var light = scene.CreateObject("Target Light");
        light.Transform.Rotation = VehicleFactory.LookRotation(new Vector3(-0.3f, -1f, -0.45f));
        var sun = light.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = 0.6f;

        scene.CreateObject("Dynamic Load").AddComponent<DynamicLoadHelp>();

        var canvas = UiKit.Canvas(scene, "Target Canvas");
        UiKit.Button(canvas.Transform, "Back", Layout.At(0, 1, 40, -150, 300, 110), "Back", () => runtime.Scenes.Load(SceneNames.FeatureMenu), Palette.Panel, 44);
        UiKit.Label(canvas.Transform, "Walk Help", Layout.At(0.5f, 1, 0, -290, 1000, 80), "W A S D walk  ·  Q E turn  ·  Z X tilt  ·  right mouse looks", 34, Palette.TextDim);
    }
}
