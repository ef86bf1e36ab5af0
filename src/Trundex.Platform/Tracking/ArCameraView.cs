using System.Numerics;

namespace Trundex.Platform.Tracking;

/// <summary>
/// What the camera sees now: whether a known surface lies at the centre of the view (and where),
/// and whether the phone moves too fast to track.
/// </summary>
public readonly record struct ArCameraView(bool TooFast, bool SurfaceAtCentre, Vector3 CentrePoint, float HeadingDegrees, string? SurfaceName)
{
    public static ArCameraView Blind => new(false, false, Vector3.Zero, 0, null);
}
