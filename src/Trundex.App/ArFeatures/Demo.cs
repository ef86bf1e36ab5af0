using Trundex.Engine.Core;

namespace Trundex.App.ArFeatures;

/// <summary>The feature menu's loader: each menu item hands it the scene it stands for.</summary>
public sealed class Demo : Component
{
    public void OnMenuSelect(string sceneName) => Runtime.Scenes.Load(sceneName);
}
