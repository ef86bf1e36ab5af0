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

    /// <summary>
    /// Square pixels and the centre of the frame when the frame is shown cropped to fill a view of
    /// <paramref name="viewAspect"/> (its aspect kept) and the field of view spans the view's height:
    /// the lens of the camera that drew the AR content over it.
    /// </summary>
    public static PinholeIntrinsics FromFilledView(int width, int height, float viewAspect, double degrees)
    {
        var shown = Trundex.Engine.Rendering.FillCrop.Of(width, height, viewAspect);
        var f = shown.Height / 2.0 / Math.Tan(Math.Clamp(degrees, 1, 170) * Math.PI / 360);
        return new PinholeIntrinsics(f, f, width / 2.0, height / 2.0);
    }
}
