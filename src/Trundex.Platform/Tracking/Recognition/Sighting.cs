using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// A target seen in one frame: where its corners are (frame pixels; top left, top right, bottom
/// right, bottom left), the homography from its picture's pixels to the frame, and its pose
/// relative to the camera. The pose is that of the target's content: origin at the picture's
/// centre, x along the picture to the right, y out of its face, z down the picture, one unit per
/// picture width; the camera looks along its own -z with +y up.
/// </summary>
public sealed record Sighting(int TargetId, string Key, Vector2[] Corners, double[] Homography, Vector3 PositionInCamera, Quaternion RotationInCamera, bool Tracked);
