using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>
/// "AllDemo", the menu of the AR feature scenes. Until those scenes exist it offers what the
/// persistent manager can do — open "Arcar", reload this scene — and the way back to the menu;
/// the back key slides in the exit panel as everywhere else.
/// </summary>
public static class AllDemoScene
{
    public const string RecordingButtonName = "Recording Demo";

    public static SceneDefinition Definition(AppLinks links) => new(SceneNames.FeatureMenu, scene => Build(scene, links));

    private static void Build(Scene scene, AppLinks links)
    {
        var runtime = scene.Runtime;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.AddComponent<Camera>().Background = Palette.Ink;

        var canvas = UiKit.Canvas(scene, "Feature Canvas");
        var root = canvas.Transform;
        UiKit.Label(root, "Feature Title", Layout.At(0.5f, 0, 0, 160, 900, 110), "AR features", 88, Palette.Text);
        UiKit.Label(root, "Feature Subtitle", Layout.At(0.5f, 0, 0, 270, 900, 60), "Try the vehicle in other settings", 40, Palette.TextDim);

        UiKit.Button(root, "Arcar", Layout.At(0.5f, 0, 0, 480, 760, 150), "Drive in the room", () => Manager(runtime)?.ar(), Palette.Accent);
        UiKit.Button(root, "Reload", Layout.At(0.5f, 0, 0, 670, 760, 150), "Start again", () => Manager(runtime)?.Home());
        UiKit.Button(root, RecordingButtonName, Layout.At(0.5f, 0, 0, 860, 760, 150), "Screen recording", () => runtime.Scenes.Load(SceneNames.Recording));

        var exit = ExitPanelBuilder.Build(scene, links);
        UiKit.Button(root, "Back to Menu", Layout.At(0.5f, 1, 0, -200, 760, 150), "Back to the menu", exit.ladlevel, Palette.Panel);
    }

    private static manageer? Manager(Runtime runtime)
    {
        var manager = runtime.Find(manageer.ObjectName)?.GetComponent<manageer>();
        if (manager is null) runtime.Log.Warning("AllDemo: the scene object \"manager\" with its manageer component was not found.");
        return manager;
    }
}
