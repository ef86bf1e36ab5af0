using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Scenes.Features;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Content.Geometry;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>
/// "Recording", the feature scene of screen recording: a turning piece in the showroom, the main
/// camera carrying the recorder (<see cref="VideoRecordBehaviour"/>) and the still-screenshot
/// component, both record controls — the picture button (<see cref="RecordUI"/>, top right) and the
/// immediate-mode one (<see cref="RecordHelp"/>: "REC" / "Stop" bottom left, the blinking dot and
/// the counter top left) — and the way back to "AllDemo".
/// </summary>
public static class RecordScene
{
    public const string BackButtonName = "Back To Demos";

    public static SceneDefinition Definition() => new(SceneNames.Recording, Build);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        var help = FeatureStage.AddSceneHelp(scene, cameraObject, camera);
        camera.Background = Palette.Ink;
        cameraObject.Transform.Position = new Vector3(0, 1.1f, 4.2f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.5f, 0));
        cameraObject.AddComponent<VideoRecordBehaviour>();
        cameraObject.AddComponent<ScreenCapture>();
        StudioStage.Light(scene);

        var turntable = scene.CreateObject("Turntable");
        turntable.AddComponent<Turntable>().degreesPerSecond = 40f;
        var cube = runtime.CreateObject("Showpiece", turntable.Transform);
        cube.Transform.LocalScale = new Vector3(1.2f, 0.6f, 2.2f);
        cube.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var renderer = cube.AddComponent<MeshRenderer>();
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, Vector3.One, rounding: 0.08f);
        renderer.Mesh = box.ToMesh("Showpiece");
        renderer.SharedMaterial = new Material("Showpiece", Palette.Accent);

        scene.CreateObject("Record Help").AddComponent<RecordHelp>();

        var canvas = UiBuilder.Canvas(scene, "Record Canvas");
        var root = canvas.Transform;
        UiBuilder.Label(root, "Record Title", Placement.At(0.5f, 0, 0, 60, 700, 90), "Screen recording", 60, Palette.Text);
        RecordControls.Build(root, Placement.At(1, 0, -40, 200, 150, 150));
        UiBuilder.Button(root, BackButtonName, Placement.At(1, 1, -40, -60, 300, 120), "‹ Demos", help.OnBackHandler, Palette.Button(Palette.Panel, fontSize: 40));
    }
}
