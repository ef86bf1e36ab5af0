using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>Where the phone is when a frame is asked for (world space) and its camera's vertical field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfViewDegrees);
