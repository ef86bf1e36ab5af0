using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>The app's second image target; scenes choose between it and <see cref="ImageTargetBehaviour"/>.</summary>
public sealed class ImageExtensionBehaviour : ImageTargetBase
{
}
