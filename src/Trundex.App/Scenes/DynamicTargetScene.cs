using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.Content;
using Trundex.Content.Geometry;
using Trundex.Content.Imaging;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.App.Scenes.Features;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Platform.Tracking.Targets;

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
/// "Dynamic Load Test"  DynamicLoadTest, bound to "Add Panda" and "Remove Panda"
/// "Poster Marker"      Marker on the poster, with "MarkerQuad" and "Marker Arrow"
/// "Target Canvas"      "Back" (to "AllDemo"), "Walk Help", "Add Panda", "Remove Panda"
/// </code>
/// </summary>
public static class DynamicTargetScene
{
    public const string Name = "DynamicImageTarget";

    /// <summary>Longest side, in pixels, of a picture of the person's own as it is drawn on the wall.</summary>
    private const int OwnPictureSize = 1024;

    public static SceneDefinition Definition(ContentStore content) => new(Name, Build, content.Prepare);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        var sensed = RoomSensing.ForTracker(room);
        var ownPaths = runtime.Services.Find<OwnPictures>()?.Paths ?? Array.Empty<string>();
        var filmsRoom = ArTracker.Instance(runtime).ImageTargets?.ExternalSource is null;
        var hung = RoomPictures.HangAll(runtime, room, sensed, filmsRoom ? OwnPicturesToHang(ownPaths) : Array.Empty<(string, Texture2D)>());
        PosterMarker(scene, hung[1]);
        for (var i = 0; i < ownPaths.Count; i++) OwnTarget(scene, ownPaths[i], i);
        if (runtime.Services.Find<OwnPictures>() is { } own)
        {
            var drops = scene.CreateObject("Own Picture Drops").AddComponent<OwnPictureDrops>();
            drops.pictures = own;
            drops.add = path =>
            {
                if (filmsRoom && RoomPictures.FreePlace(sensed) is var place and >= 0 && OwnPicturesToHang(new[] { path }) is [var picture])
                    RoomPictures.Hang(runtime, room, sensed, picture.Name, picture.Picture, place);
                OwnTarget(scene, path, own.Paths.Count - 1);
            };
        }

        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        var help = FeatureStage.AddSceneHelp(scene, cameraObject, camera);
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        var panda = room.Root.Transform.TransformPoint(RoomPictures.Places[0].Centre);
        cameraObject.Transform.Position = panda + new Vector3(-0.1f, 0.05f, 0.85f);
        cameraObject.Transform.LookAt(panda);
        var phone = cameraObject.AddComponent<HandheldPhone>();
        phone.room = sensed;
        if (ArTracker.Instance(runtime).ImageTargets?.ExternalSource is ICameraPicture filmed)
        {
            room.Root.SetActive(false); // the real picture is the camera's, not the room
            cameraObject.AddComponent<CameraBackdrop>().source = filmed;
        }
        var tracking = cameraObject.AddComponent<ArTrackerBehaviour>();
        tracking.trackingMode = ArTrackingMode.Image;
        tracking.maxTargets = 4;

        var light = scene.CreateObject("Target Light");
        light.Transform.Rotation = VehicleFactory.LookRotation(new Vector3(-0.3f, -1f, -0.45f));
        var sun = light.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Intensity = 0.6f;

        scene.CreateObject("Dynamic Load").AddComponent<DynamicLoadHelp>();
        var loadTest = scene.CreateObject(LoadTestName).AddComponent<DynamicLoadTest>();

        var canvas = UiBuilder.Canvas(scene, "Target Canvas");
        // The same sample as the buttons at the top, bound to the scene's own controls.
        UiBuilder.Button(canvas.Transform, AddPandaName, Placement.At(0.5f, 1, -150, -150, 300, 110), "Add Panda", loadTest.AddTarget, Palette.Button(Palette.Panel, 40));
        UiBuilder.Button(canvas.Transform, RemovePandaName, Placement.At(1, 1, -340, -150, 300, 110), "Remove Panda", loadTest.RemoveTarget, Palette.Button(Palette.Panel, 40));
        UiBuilder.Button(canvas.Transform, "Back", Placement.At(0, 1, 40, -150, 300, 110), "Back", help.OnBackHandler, Palette.Button(Palette.Panel, 44));
        UiBuilder.Label(canvas.Transform, "Walk Help", Placement.At(0.5f, 1, 0, -290, 1000, 80), "W A S D walk  ·  Q E turn  ·  Z X tilt  ·  right mouse looks", 34, Palette.TextDim);
    }

    /// <summary>The person's pictures that can be read, for the walls; one that cannot is left to the tracker, which says why.</summary>
    private static List<(string Name, Texture2D Picture)> OwnPicturesToHang(IReadOnlyList<string> paths)
    {
        var pictures = new List<(string, Texture2D)>();
        foreach (var path in paths)
        {
            if (TargetPictures.ReadColour(path, OwnPictureSize, out _) is not { } read) continue;
            var texture = new Texture2D(read.Width, read.Height, Path.GetFileName(path));
            texture.Replace(read.Width, read.Height, read.Rgba);
            pictures.Add((Path.GetFileName(path), texture));
        }
        return pictures;
    }

    /// <summary>A target for a picture of the person's own, with a cube standing on it.</summary>
    private static void OwnTarget(Scene scene, string path, int number)
    {
        var runtime = scene.Runtime;
        var obj = scene.CreateObject($"Own Target {number + 1}");
        var cube = runtime.CreateObject("Cube", obj.Transform);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube();
        renderer.SharedMaterial = MaterialResources.Load(DynamicTargetsMaterial) ?? new Material("Own Target", Palette.Accent);
        cube.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        cube.Transform.LocalScale = new Vector3(0.3f);
        var target = obj.AddComponent<ImageTargetBehaviour>();
        target.storageType = ImageTargetStorage.Absolute;
        target.path = path;
    }

    private const string DynamicTargetsMaterial = "dynamicMaterial";

    public const string LoadTestName = "Dynamic Load Test";
    public const string AddPandaName = "Add Panda";
    public const string RemovePandaName = "Remove Panda";
    public const string PosterMarkerName = "Poster Marker";

    /// <summary>
    /// The poster on the table as a <see cref="Marker"/>: placed where the poster lies, its outline
    /// ("MarkerQuad", for finding it in the scene) is hidden when it starts and its arrow stays shown,
    /// kept on the poster once the camera recognises it.
    /// </summary>
    private static void PosterMarker(Scene scene, HungPicture poster)
    {
        var runtime = scene.Runtime;
        var obj = scene.CreateObject(PosterMarkerName);
        obj.Transform.Position = poster.Centre;
        obj.Transform.Rotation = poster.Rotation;
        obj.Transform.LocalScale = new Vector3(poster.Width);
        var depth = poster.Height / poster.Width;
        var quad = runtime.CreateObject(Marker.QuadName, obj.Transform);
        var outline = new MeshBuilder();
        outline.AddFlatQuad(new Vector3(-0.5f, 0.003f, depth / 2), new Vector3(0.5f, 0.003f, depth / 2), new Vector3(0.5f, 0.003f, -depth / 2), new Vector3(-0.5f, 0.003f, -depth / 2));
        var quadRenderer = quad.AddComponent<MeshRenderer>();
        quadRenderer.Mesh = outline.ToMesh(Marker.QuadName);
        quadRenderer.SharedMaterial = new Material(Marker.QuadName, new Color(0.2f, 0.8f, 1f, 0.5f)) { Unlit = true };
        var arrow = runtime.CreateObject("Marker Arrow", obj.Transform);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = Primitives.Cube();
        arrowRenderer.SharedMaterial = new Material("Marker Arrow", Palette.Accent);
        arrow.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        arrow.Transform.LocalScale = new Vector3(0.15f, 0.2f, 0.15f);
        var marker = obj.AddComponent<Marker>();
        marker.storageType = ImageTargetStorage.Absolute;
        marker.path = runtime.App.StreamingAssetsPath + "/" + TargetArt.PosterFile;
    }
}
