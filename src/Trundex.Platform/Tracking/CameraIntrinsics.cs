namespace Trundex.Platform.Tracking;

/// <summary>A camera's lens: vertical field of view in degrees and the picture's width over its height.</summary>
public readonly record struct CameraIntrinsics(float VerticalFieldOfViewDegrees, float Aspect);
