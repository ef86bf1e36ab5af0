using Trundex.App.Content;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>Build index 0: the opening, which moves on to build index 1 when it has played.</summary>
public static class SplashScene
{
    public static SceneDefinition Definition() => new(SceneNames.Splash, Build);

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>().Background = Palette.Ink;

        var canvas = UiKit.Canvas(scene, "Opening Canvas");
        // The pictures are painted on a worker so that the first frame does not wait for them.
        var logoPicture = Task.Run(() => ContentSprites.Logo);
        var logo = UiKit.Panel(canvas.Transform, "Logo", Layout.At(0.5f, 0.5f, 0, -80, 640, 640), Color.White);
        logo.PreserveAspect = true;
        var caption = UiKit.Label(canvas.Transform, "Caption", Layout.At(0.5f, 0.5f, 0, 330, 900, 80), "Trundex", 72, Palette.Text);

        var opening = canvas.Object.AddComponent<OpeningAnimation>();
        opening.logo = logo;
        opening.logoPicture = logoPicture;
        opening.caption = caption;
    }
}
