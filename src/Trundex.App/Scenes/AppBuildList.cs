using Trundex.App.Flow;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>The app's scene list, in build-index order.</summary>
public static class AppBuildList
{
    public static BuildList Create(AppLinks links) => new BuildList()
        .Add(SplashScene.Definition())
        .Add(StartScene.Definition(links))
        .Add(MenuScene.Definition(links))
        .Add(ArScene.Definition(links))
        .Add(ArScene.Definition(SceneNames.VehiclePlacement, links, onFloor: true))
        .Add(ArScene.Definition(SceneNames.ArCar, links, onFloor: true))
        .Add(AllDemoScene.Definition(links))
        .Add(RecordScene.Definition());
}
