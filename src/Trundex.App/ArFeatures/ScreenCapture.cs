using Trundex.Platform.Capture;

namespace Trundex.App.ArFeatures;

/// <summary>The tracking SDK's still-screenshot component as the app's component; it adds nothing.</summary>
public class ScreenCapture : ArScreenshot
{
}
