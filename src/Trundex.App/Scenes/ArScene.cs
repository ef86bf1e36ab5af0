using System.Numerics;
using Trundex.App.Ar;
using Trundex.App.ArFeatures;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.App.Scenes.ArParts;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Content;
using Trundex.Content.Markers;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// The AR scenes. The phone's camera is a hand-held phone walked through the furnished room; the
/// tracker finds the floor and the table top in its view. The scene's catalogue switches on the
/// vehicle the manager holds, standing in its container "paraentgm" at true size times the size
/// slider. Objects:
/// <code>
/// "Room"                      the camera picture
/// "AR Camera"                 main camera, HandheldPhone, VideoRecordBehaviour, ArTrackerBehaviour; "Torch" (spot light)
/// "AR Light"                  directional light following the room's light estimate
/// "Node" / "Model" / "paraentgm" / "AR &lt;vehicle&gt;"..., "Arrows"
/// "Markerless Parent"         MarkerlessTracking; "Marker Anchor" / "tarvokmarker", "Marker Icon"
/// "AR Canvas"                 "Location" (start hint), "cantrolbuton" (panels and tools), "Walk Help"
/// "AR Top Canvas"             "animbuton" (menu, record, restart, floor, reset), "LogoBrand"
/// </code>
/// "DEMO_AR _move_AnimmalArforall" stands the vehicle on the table and moves it with sliders;
/// "vehicle Ar_place" stands it on the floor and moves, twists and pinches it with the fingers;
/// "Arcar" stands it on the floor and turns it with a finger sliding sideways and twists and
/// pinches it about the point between the fingers.
/// </summary>
public static class ArScene
{
    /// <summary>The size slider's value when the vehicle stands on the table (1 is true size).</summary>
    public const float TableSize = 0.12f;

    /// <summary>The size slider's value when the vehicle stands on the floor.</summary>
    public const float FloorSize = 0.2f;

    public const float MinSize = 0.05f;

    /// <summary>The button that swaps the tools for the driving controls and back.</summary>
    public const string DrivingModeButtonName = "Drive Mode";
    public const float MaxSize = 1.2f;

    /// <summary>Where the record button stands in the top bar, in canvas units.</summary>
    public static readonly Placement RecordButtonPlacement = Placement.At(0, 0, 320, 50, 110, 110);

    /// <summary>The position sliders' range, in slider units (times the speed of 20 gives metres per second): 0.2 m/s at full deflection keeps a table-top vehicle in view.</summary>
    public const float PositionRange = 0.01f;

    /// <summary>The AR scene proper: the chosen vehicle on the table.</summary>
    public static SceneDefinition Definition(AppLinks links, ContentStore content) => Definition(SceneNames.Ar, links, content, onFloor: false);

    /// <summary>A variant of the AR scene with the vehicle standing on the floor.</summary>
    public static SceneDefinition Definition(string name, AppLinks links, ContentStore content, bool onFloor) =>
        new(name, scene => Build(scene, links, onFloor), content.Prepare);

    private static void Build(Scene scene, AppLinks links, bool onFloor)
    {
        var runtime = scene.Runtime;
        var room = RoomFactory.Build(runtime, null);
        var sensed = RoomSensing.ForTracker(room);
        // On the floor: the open space between the table and the phone.
        var spot = onFloor ? new Vector3(0.3f, 0, 0.8f) : room.TableTopCentre;

        var markerlessParent = scene.CreateObject("Markerless Parent");
        markerlessParent.Transform.Position = spot;
        var listener = markerlessParent.AddComponent<MarkerlessTracking>();
        var camera = BuildPhone(scene, sensed, spot, onFloor, markerlessParent);
        BuildRoomLight(scene);

        var (container, models) = BuildModels(scene, spot, onFloor);
        var (marker, icon) = BuildMarker(runtime, markerlessParent, camera);

        var markerless = scene.CreateObject("Markerless").AddComponent<MarkerlessUI>();
        var markerCentre = scene.CreateObject("Marker Centre").AddComponent<tarvokmarkercenter>();
        markerCentre.tarvokmarker = marker;
        markerCentre.markarlessGobj = markerless.Object;
        markerCentre.showicon = icon;
        markerCentre.paraentgm = container;

        var catalogue = scene.CreateObject("AR Catalogue").AddComponent<animallist>();
        catalogue.animal = models;
        catalogue.obectactiveinstart = true;

        var size = onFloor ? FloorSize : TableSize;
        container.Transform.LocalScale = new Vector3(size);
        var style = scene.Name == SceneNames.ArCar ? ArStyle.TouchTurn : onFloor ? ArStyle.Gestures : ArStyle.Sliders;
        var built = ArControlsBuilder.Build(scene, new ArControlsBuilder.Parts(container, markerCentre, markerless, listener, size, style, onFloor));
        // After the gestures that move it: a dragged vehicle stays on the room's surfaces, in view.
        if (onFloor) container.AddComponent<SurfaceHold>().room = sensed;

        // Further parts of the AR scene (driving, capture) are added here, once the models and the canvases exist.

        // The catalogue's own operations, on a third row of the tools.
        var row = ArControlKit.Row(built.Tools.Transform, "Catalogue Row", 3, 310);
        ArControlKit.Button(row, "Show Vehicle", ArControlKit.Cell(0, 3, 310), "Show vehicle", catalogue.StartAr);
        ArControlKit.Button(row, "Hide Vehicle", ArControlKit.Cell(1, 3, 310), "Hide vehicle", catalogue.moveAr);
        ArControlKit.Button(row, "Reload AR", ArControlKit.Cell(2, 3, 310), "Reload AR", catalogue.loadcurantscence);

        // The preview and the logo go on the top canvas, over every control.
        var capture = CaptureControls.Build(built.Top, links, built.Animbuton, built.Cantrolbuton);
        built.Photo.OnClick.AddListener(capture.TakeScreenshot);
        // Inside the group of on-screen controls, so that a screenshot hides the pedals and the wheel too.
        var driving = DrivingControls.Build(built.Canvas, models);
        driving.Transform.SetParent(built.Cantrolbuton.Transform, keepWorldPlacement: false);
        BuildModeSwitch(built, driving);
        // The record control: in the top bar's first row, between "‹ Menu" and the buttons on the right.
        RecordControls.Build(built.Animbuton.Transform, RecordButtonPlacement);
        ExitPanelBuilder.Build(scene, links);
    }

    /// <summary>The top bar's "Drive" / "Tools" button, which swaps the tools for the driving controls.</summary>
    private static void BuildModeSwitch(ArControlsBuilder.Built built, SceneObject driving)
    {
        var mode = built.Animbuton.AddComponent<DrivingMode>();
        mode.tools = built.Tools.AddComponent<CanvasGroup>();
        mode.drivingControls = driving.AddComponent<CanvasGroup>();
        var button = ArControlKit.Button(built.Animbuton.Transform, DrivingModeButtonName, Placement.At(0, 0, 30, 180, 220, 110), mode.driveCaption, mode.Toggle, Palette.Accent);
        mode.caption = button.Object.GetComponentInChildren<Text>();
    }

    private static Camera BuildPhone(Scene scene, SimulatedRoom sensed, Vector3 spot, bool onFloor, SceneObject markerlessParent)
    {
        var cameraObject = scene.CreateObject("AR Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62;
        camera.NearClip = 0.02f;
        cameraObject.Transform.Position = spot + (onFloor ? new Vector3(0.55f, 1.1f, 1.05f) : new Vector3(0.35f, 0.65f, 1.05f));
        cameraObject.Transform.LookAt(spot);

        PhoneParts.Carry(cameraObject, sensed, PhoneParts.Torch(cameraObject, sensed), markerlessParent);
        cameraObject.AddComponent<VideoRecordBehaviour>();
        return camera;
    }

    /// <summary>The light that follows the room: its brightness comes from the tracker's light estimate.</summary>
    private static void BuildRoomLight(Scene scene)
    {
        var lightObject = scene.CreateObject("AR Light");
        lightObject.Transform.Rotation = VehicleFactory.LookRotation(new Vector3(-0.3f, -1f, -0.45f));
        var light = lightObject.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(0.22f, 0.215f, 0.21f);
        light.Intensity = 1.5f;
        lightObject.AddComponent<EnvironmentalLight>();
    }

    /// <summary>
    /// How the vehicle is turned when it is placed: on the table, a three-quarter view to the
    /// camera; on the floor, its nose to the camera's right, along the open floor between the table
    /// and the wall (with the table ahead it would stop against it at once).
    /// </summary>
    private static float PlacedHeading(bool onFloor) => onFloor ? -90 : 35;

    private static (SceneObject Container, SceneObject[] Models) BuildModels(Scene scene, Vector3 spot, bool onFloor)
    {
        var runtime = scene.Runtime;
        var node = scene.CreateObject("Node");
        var model = runtime.CreateObject("Model", node.Transform);
        var container = runtime.CreateObject("paraentgm", model.Transform);
        container.Transform.Position = spot;
        container.Transform.LocalEulerAngles = new Vector3(0, PlacedHeading(onFloor), 0);
        var specs = VehicleCatalogue.Specs;
        var models = new SceneObject[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            var vehicle = runtime.CreateObject("AR " + specs[i].DisplayName, container.Transform);
            VehicleFactory.Build(runtime, specs[i], vehicle.Transform);
            vehicle.SetActive(false);
            models[i] = vehicle;
        }

        var arrows = runtime.CreateObject("Arrows", container.Transform);
        var renderer = arrows.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkerMeshes.Arrows;
        renderer.SharedMaterial = new Material("Placement Arrows", new Color(1f, 0.6f, 0.25f, 0.85f)) { Unlit = true };
        arrows.Transform.LocalScale = new Vector3(3.5f);
        return (container, models);
    }

    private static (SceneObject Marker, SceneObject Icon) BuildMarker(Runtime runtime, SceneObject markerlessParent, Camera camera)
    {
        var anchor = runtime.CreateObject("Marker Anchor", markerlessParent.Transform);
        var marker = runtime.CreateObject("tarvokmarker", anchor.Transform);
        var ring = marker.AddComponent<MeshRenderer>();
        ring.Mesh = MarkerMeshes.Ring;
        ring.SharedMaterial = new Material("Marker Ring", Palette.Accent) { Unlit = true };
        marker.SetActive(false);

        var icon = runtime.CreateObject("Marker Icon", anchor.Transform);
        var pin = icon.AddComponent<MeshRenderer>();
        pin.Mesh = MarkerMeshes.Pin;
        pin.SharedMaterial = new Material("Marker Pin", Palette.Accent) { Emission = new Color(0.3f, 0.12f, 0.03f) };
        icon.AddComponent<RulerScript>().myCam = camera.Transform;
        icon.SetActive(false);
        return (marker, icon);
    }
}
