using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Platform.Tracking;

namespace Trundex.App.ArFeatures;

/// <summary>Runs once per run, before the first scene: fixes the frame pacing and gives the tracker its platform layer (both made by the app's root).</summary>
public static class ArBridge
{
    [BeforeFirstScene]
    private static void Register(Runtime runtime)
    {
        runtime.App.VSyncCount = 0;
        runtime.App.TargetFrameRate = 60;
        runtime.Log.Info(nameof(ArBridge));
        ArTracker.Instance(runtime).SetPlatformLayer(runtime.Services.Get<IArPlatformLayer>());
    }
}
