using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Scenes.Features;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Content;
using Trundex.Content.Imaging;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>
/// "AllDemo", the menu of the AR feature scenes: one card for each of <see cref="FeatureMenuItems"/>,
/// two columns by three rows, sliding in one after another; a card hands its scene to
/// <see cref="Demo"/>. Below them what the persistent manager can do — open "Arcar", reload this
/// scene — and the way back to the menu; the back key slides in the exit panel as in the menu.
/// </summary>
public static class AllDemoScene
{
    public const string DemoObjectName = "Demo";

    /// <summary>The card of the screen recording scene.</summary>
    public const string RecordingButtonName = "Screen recording";

    /// <summary>Seconds between one card starting to slide in and the next.</summary>
    public const float ItemStagger = 0.08f;

    private static readonly Vector2 CardSize = new(490, 230);
    private static readonly Vector2 CardPitch = new(510, 250);

    public static SceneDefinition Definition(AppLinks links) => Definition(links, FeatureMenuItems.All);

    /// <param name="items">The cards, in reading order (at most six fit).</param>
    public static SceneDefinition Definition(AppLinks links, IReadOnlyList<FeatureMenuItem> items) => new(SceneNames.FeatureMenu, scene => Build(scene, links, items));

    private static void Build(Scene scene, AppLinks links, IReadOnlyList<FeatureMenuItem> items)
    {
        var runtime = scene.Runtime;
        var content = runtime.Services.Get<ContentStore>();
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.AddComponent<Camera>().Background = Palette.Ink;

        var canvas = UiBuilder.Canvas(scene, "Feature Canvas");
        var root = canvas.Transform;
        UiBuilder.Label(root, "Feature Title", Placement.At(0.5f, 0, 0, 40, 1000, 110), "AR features", 80, Palette.Text);

        var demo = scene.CreateObject(DemoObjectName).AddComponent<Demo>();
        var grid = UiBuilder.Node(root, "Feature Items", Placement.At(0.5f, 0.5f, 0, 0, 2 * CardPitch.X, 3 * CardPitch.Y));
        var available = new Sprite(FeatureIcons.Card(Palette.PanelLight), "Feature Card");
        var missing = new Sprite(FeatureIcons.Card(Palette.Panel), "Feature Card (not available)");
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var inBuild = runtime.Scenes.BuildList.IndexOf(item.SceneName) >= 0;
            var slot = UiBuilder.Node(grid.Transform, item.Title + " Slot",
                Placement.At(0.5f, 0.5f, (i % 2 - 0.5f) * CardPitch.X, (i / 2 - 1) * CardPitch.Y, CardSize.X, CardSize.Y));
            BuildItem(slot.Transform, item, inBuild ? available : missing, new Sprite(content.FeaturePicture(item.Picture, inBuild)), inBuild, i * ItemStagger,
                inBuild ? () => demo.OnMenuSelect(item.SceneName) : () => runtime.Log.Info($"AllDemo: \"{item.Title}\" is not in this build yet (no scene \"{item.SceneName}\")."));
        }

        UiBuilder.Button(root, "Arcar", Placement.At(0.5f, 1, -340, -30, 320, 110), "Drive in the room", () => Manager(runtime)?.ar(), Palette.Button(Palette.Accent, 38));
        UiBuilder.Button(root, "Reload", Placement.At(0.5f, 1, 0, -30, 320, 110), "Start again", () => Manager(runtime)?.Home(), Palette.Button(Palette.PanelLight, 38));
        var exit = ExitPanelBuilder.Build(scene, links);
        UiBuilder.Button(root, "Back to Menu", Placement.At(0.5f, 1, 340, -30, 320, 110), "Back to the menu", exit.ladlevel, Palette.Button(Palette.Panel, 38));
    }

    /// <summary>
    /// One card, named after its title: the card itself (an image and the button), its picture as
    /// the first child (the slide-in tints both), then its name.
    /// </summary>
    private static void BuildItem(Transform slot, FeatureMenuItem item, Sprite card, Sprite picture, bool inBuild, float delay, Action onClick)
    {
        var background = UiBuilder.Panel(slot, item.Title, Placement.Fill(), Color.White, sprite: card);
        var art = UiBuilder.Panel(background.Transform, item.Title + " Picture", Placement.At(0, 0.5f, 25, 0, 180, 180), Color.White, sprite: picture);
        art.PreserveAspect = true;
        art.RaycastTarget = false;
        UiBuilder.Label(background.Transform, item.Title + " Label",
            new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(110, inBuild ? 0 : -22), new Vector2(-250, -20)),
            item.Title, 44, inBuild ? Palette.Text : Palette.TextDim, TextAnchor.MiddleLeft);
        if (!inBuild)
            UiBuilder.Label(background.Transform, item.Title + " Note", Placement.At(0, 1, 225, -30, 250, 50), "Not in this build", 30, Palette.TextDim, TextAnchor.MiddleLeft);

        var button = background.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        background.Object.AddComponent<MenuItemEffect>().delay = delay;
    }

    private static manageer? Manager(Runtime runtime)
    {
        var manager = runtime.Find(manageer.ObjectName)?.GetComponent<manageer>();
        if (manager is null) runtime.Log.Warning("AllDemo: the scene object \"manager\" with its manageer component was not found.");
        return manager;
    }
}
