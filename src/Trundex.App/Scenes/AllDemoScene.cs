using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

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

        var canvas = UiBuilder.Canvas(scene, "Feature Canvas");
        var root = canvas.Transform;
        UiBuilder.Label(root, "Feature Title", Placement.At(0.5f, 0, 0, 160, 900, 110), "AR features", 88, Palette.Text);
        UiBuilder.Label(root, "Feature Subtitle", Placement.At(0.5f, 0, 0, 270, 900, 60), "Try the vehicle in other settings", 40, Palette.TextDim);

        UiBuilder.Button(root, "Arcar", Placement.At(0.5f, 0, 0, 480, 760, 150), "Drive in the room", () => Manager(runtime)?.ar(), Palette.Button(Palette.Accent));
        UiBuilder.Button(root, "Reload", Placement.At(0.5f, 0, 0, 670, 760, 150), "Start again", () => Manager(runtime)?.Home(), Palette.Button(Palette.PanelLight));
        UiBuilder.Button(root, "Picture Targets", Placement.At(0.5f, 0, 0, 860, 760, 150), "Picture targets", () => runtime.Scenes.Load(DynamicTargetScene.Name), Palette.Button(Palette.PanelLight));
        UiBuilder.Button(root, "Video On Target", Placement.At(0.5f, 0, 0, 1050, 760, 150), "Video on a picture", () => runtime.Scenes.Load(VideoTargetScene.Name), Palette.Button(Palette.PanelLight));
        UiBuilder.Button(root, RecordingButtonName, Placement.At(0.5f, 0, 0, 1240, 760, 150), "Screen recording", () => runtime.Scenes.Load(SceneNames.Recording), Palette.Button(Palette.PanelLight));

        var exit = ExitPanelBuilder.Build(scene, links);
        UiBuilder.Button(root, "Back to Menu", Placement.At(0.5f, 1, 0, -200, 760, 150), "Back to the menu", exit.ladlevel, Palette.Button(Palette.Panel));
    }

    private static manageer? Manager(Runtime runtime)
    {
        var manager = runtime.Find(manageer.ObjectName)?.GetComponent<manageer>();
        if (manager is null) runtime.Log.Warning("AllDemo: the scene object \"manager\" with its manageer component was not found.");
        return manager;
    }
}
