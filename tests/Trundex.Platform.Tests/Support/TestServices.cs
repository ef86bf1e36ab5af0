using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Platform.Android;
using Trundex.Platform.Capture;
using Trundex.Platform.Gestures;
using Trundex.Platform.Share;
using Trundex.Platform.Store;
using Trundex.Platform.Tracking;
using Trundex.Platform.VirtualInput;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// The platform services a bare test runtime needs, registered the way the app's root registers
/// them, with share targets that start no program (a test that looks at them puts its own in).
/// </summary>
public static class TestServices
{
    public static Runtime Register(Runtime runtime)
    {
        var services = runtime.Services;
        services.Set(new PlatformPreparations());
        services.Set(new ArTracker(runtime.Log, runtime.Clock));
        services.Set(new FingerGestures(runtime));
        services.Set(new VirtualAxes());
        services.Set(new PictureLoader(runtime));
        services.Set(new ShareTargets(runtime, new NoShareLauncher(), Array.Empty<string>(), wayland: false));
        services.Set(new AndroidBridge(new DeviceProfile(), runtime.Log, new AppPickerIntentHandler(runtime)));
        services.Set(new StorePageOpenerSlot());
        return runtime;
    }
}
