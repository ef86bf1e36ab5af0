using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Platform.Tracking;

/// <summary>
/// One frame of a camera: where the camera stood and how it looked (world position and rotation,
/// looking along its -z), its lens, and the picture when the source has one in memory (a source
/// that is drawn by the renderer, as the simulated room is, gives none).
/// </summary>
public readonly record struct CameraFrame(int FrameCount, Vector3 Position, Quaternion Rotation, CameraIntrinsics Intrinsics, Texture2D? Picture);
