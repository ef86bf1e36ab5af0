using Trundex.Platform.Recording;

namespace Trundex.App.ArFeatures;

/// <summary>The tracking SDK's screen recorder as the app's component, on the main camera; it adds nothing.</summary>
public class VideoRecordBehaviour : ArVideoRecorder
{
}
