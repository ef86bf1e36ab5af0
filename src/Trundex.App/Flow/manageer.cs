using Trundex.Engine.Core;

namespace Trundex.App.Flow;

/// <summary>
/// The persistent manager on the object "manager": it survives every scene load and carries the
/// index of the chosen vehicle from the menu into the AR scene.
/// </summary>
public sealed class manageer : Component
{
    public const string ObjectName = "manager";

    /// <summary>Index of the chosen vehicle in the catalogue; in memory only.</summary>
    public int num;

    protected override void OnStarted()
    {
        Object.SurviveSceneLoads();
        num = 0;
    }

    public void ar() => Runtime.Scenes.Load(SceneNames.ArCar);

    public void Home() => Runtime.Scenes.Load(Runtime.Scenes.ActiveScene.BuildIndex);
}
