using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking;

/// <summary>A scene's tracking settings, as its AR component carries them, and the object the camera is on.</summary>
public sealed record ArTrackingSettings(ArTrackingMode Mode, int MaxTargets, SceneObject? MarkerlessParent, int CameraIndex)
{
    /// <summary>The scene object that carries the AR component and the camera (the phone).</summary>
    public SceneObject? CameraObject { get; init; }
}
