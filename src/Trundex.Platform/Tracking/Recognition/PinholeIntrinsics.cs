namespace Trundex.Platform.Tracking.Recognition;

/// <summary>A pinhole camera's focal lengths and principal point, in pixels of its frames.</summary>
public readonly record struct PinholeIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>Square pixels and the centre of the frame, from the vertical field of view.</summary>
    public static PinholeIntrinsics FromVerticalFieldOfView(int width, int height, double degrees)
    {
        var f = height / 2.0 / Math.Tan(Math.Clamp(degrees, 1, 170) * Math.PI / 360);
        return new PinholeIntrinsics(f, f, width / 2.0, height / 2.0);
    }
}
