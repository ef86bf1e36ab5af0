using Trundex.Content;
using Trundex.App.Flow;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>The app's scene list, in build-index order.</summary>
public static class AppBuildList
{
    /// <param name="content">The runtime's content store: the scenes that show it have it prepared on the loading screen's worker.</param>
    public static BuildList Create(AppLinks links, ContentStore content) => new BuildList()
        .Add(SplashScene.Definition())
        .Add(StartScene.Definition(links, content))
        .Add(MenuScene.Definition(links, content))
        .Add(ArScene.Definition(links, content))
        .Add(ArScene.Definition(SceneNames.VehiclePlacement, links, content, onFloor: true))
        .Add(ArScene.Definition(SceneNames.ArCar, links, content, onFloor: true))
        .Add(AllDemoScene.Definition(links))
        .Add(DynamicTargetScene.Definition(content))
        .Add(VideoTargetScene.Definition(content))
        .Add(RecordScene.Definition())
        .Add(MarkerlessScene.Definition(content))
        .Add(FlashTestScene.Definition(content))
        .Add(CloudRecognitionScene.Definition(content));
}
