using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking;

/// <summary>A scene's tracking settings, as its AR component carries them.</summary>
public sealed record ArTrackingSettings(ArTrackingMode Mode, int MaxTargets, SceneObject? MarkerlessParent, int CameraIndex);
