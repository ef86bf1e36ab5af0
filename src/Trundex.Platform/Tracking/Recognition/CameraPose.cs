using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>Where the phone is when a frame is asked for (world space), its camera's vertical field of view and its picture's width over its height.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfViewDegrees, float Aspect = 4f / 3);
