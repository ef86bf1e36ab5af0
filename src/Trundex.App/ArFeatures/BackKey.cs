using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.ArFeatures;

/// <summary>The device's back key in a feature scene: pressing it does what the scene's back control does.</summary>
public sealed class BackKey : Component
{
    /// <summary>The back control's operation (for example <see cref="DemoSceneHelp.OnBackHandler"/>).</summary>
    public Action? onBack;

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(KeyCode.Escape)) onBack?.Invoke();
    }
}
