using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Content;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>
/// Build index 1: makes the objects that live for the whole run ("manager", "Rate now") and shows
/// the loading screen, which prepares and loads the menu in the background.
/// </summary>
public static class StartScene
{
    /// <param name="content">The runtime's content store: its pictures (the logo) are painted before the build, off the frame where the host allows.</param>
    public static SceneDefinition Definition(AppLinks links, ContentStore content) => new(SceneNames.Start, scene => Build(scene, links), _ => PaintPictures(content));

    private static void PaintPictures(ContentStore content) => GC.KeepAlive(content.Pictures);

    private static void Build(Scene scene, AppLinks links)
    {
        PersistentObjects.Ensure(scene, links);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>().Background = Palette.Ink;

        var canvas = UiBuilder.Canvas(scene, "Loading Canvas");
        var logo = UiBuilder.Panel(canvas.Transform, "Logo", Placement.At(0.5f, 0.5f, 0, -260, 420, 420), Color.White, sprite: scene.Runtime.Services.Get<ContentStore>().Pictures.Logo);
        logo.PreserveAspect = true;
        UiBuilder.Label(canvas.Transform, "Title", Placement.At(0.5f, 0.5f, 0, 20, 900, 100), "Trundex", 84, Palette.Text);
        UiBuilder.Label(canvas.Transform, "Tagline", Placement.At(0.5f, 0.5f, 0, 110, 900, 60), "Vehicles in your room", 40, Palette.TextDim);

        var bar = UiBuilder.ProgressBar(canvas.Transform, "Loading Bar", Placement.At(0.5f, 1f, 0, -300, 760, 28), 0, 1, new Color(1, 1, 1, 0.15f), Palette.Accent);
        bar.Object.SetActive(false);
        var label = UiBuilder.Label(canvas.Transform, "Loading Text", Placement.At(0.5f, 1f, 0, -200, 760, 70), "", 44, Palette.Text);

        var loader = canvas.Object.AddComponent<LoadingBarScript>();
        loader.LoadingSceneName = SceneNames.Menu;
        loader.sliderBar = bar;
        loader.loadingText = label;
    }
}
