using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Scenes.Features;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>
/// "FlashTest", the feature scene of the phone's torch: the phone looks across the room at the
/// sofa; <see cref="FlashTest"/> draws "开启闪光" (top left) and "关闭闪光" (bottom left), which
/// switch the torch, a spot light on the phone, on and off. "Back" and the back key return to
/// "AllDemo". Objects: "Room", "AR Camera" ("Camera Background", "Torch"), "Flash Test",
/// "Demo Scene Help", "Flash Canvas".
/// </summary>
public static class FlashTestScene
{
    public const string BackButtonName = "Back";

    public static SceneDefinition Definition(ContentStore content) => new(SceneNames.FlashTest, Build, content.Prepare);

    private static void Build(Scene scene)
    {
        var stage = FeatureStage.Build(scene);
        scene.CreateObject("Flash Test").AddComponent<FlashTest>();

        var canvas = UiBuilder.Canvas(scene, "Flash Canvas");
        UiBuilder.Label(canvas.Transform, "Flash Hint", Placement.At(0.5f, 1, 0, -190, 1000, 80), "The phone's torch lights the room", 40, Palette.Text);
        UiBuilder.Button(canvas.Transform, BackButtonName, Placement.At(1, 1, -40, -40, 300, 120), "Back", stage.Help.OnBackHandler, Palette.Button(Palette.Panel, 44));
    }
}
