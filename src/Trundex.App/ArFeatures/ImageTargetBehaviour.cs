using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>The app's image target; the tracking SDK's component does all the work.</summary>
public sealed class ImageTargetBehaviour : ImageTargetBase
{
}
