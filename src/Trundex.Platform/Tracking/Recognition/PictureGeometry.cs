using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>Plane-to-picture arithmetic: homographies as 3 x 3 row-major arrays, quadrilaterals in frame pixels.</summary>
public static class PictureGeometry
{
    public static Point2d Apply(double[] h, double x, double y)
    {
        var w = h[6] * x + h[7] * y + h[8];
        return new Point2d((h[0] * x + h[1] * y + h[2]) / w, (h[3] * x + h[4] * y + h[5]) / w);
    }

    public static Point2f[] Apply(double[] h, IReadOnlyList<Point2f> points)
    {
        var result = new Point2f[points.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var p = Apply(h, points[i].X, points[i].Y);
            result[i] = new Point2f((float)p.X, (float)p.Y);
        }
        return result;
    }

    public static double[] ToArray(Mat homography)
    {
        var h = new double[9];
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++) h[r * 3 + c] = homography.At<double>(r, c);
        return h;
    }

    public static Mat ToMat(double[] h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++) m.Set(r, c, h[r * 3 + c]);
        return m;
    }

    public static double[] Multiply(double[] a, double[] b)
    {
        var m = new double[9];
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                m[r * 3 + c] = a[r * 3] * b[c] + a[r * 3 + 1] * b[3 + c] + a[r * 3 + 2] * b[6 + c];
        return m;
    }

    /// <summary>Twice the signed area: positive for corners that run clockwise on screen (y down).</summary>
    public static double SignedArea(IReadOnlyList<Point2d> quad)
    {
        var sum = 0.0;
        for (var i = 0; i < quad.Count; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }

    /// <summary>True when the corners form a convex quadrilateral that keeps the picture's winding (not seen from behind, not folded).</summary>
    public static bool IsConvex(IReadOnlyList<Point2d> quad)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            var c = quad[(i + 2) % 4];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (!(cross > 0)) return false;
        }
        return true;
    }

    /// <summary>The part of the quadrilateral's area that lies inside the frame, 0 to 1.</summary>
    public static double FractionInside(IReadOnlyList<Point2d> quad, int width, int height)
    {
        var whole = Math.Abs(SignedArea(quad));
        if (!(whole > 0)) return 0;
        var polygon = new List<Point2d>(quad);
        polygon = Clip(polygon, p => p.X, 0, true);
        polygon = Clip(polygon, p => p.X, width, false);
        polygon = Clip(polygon, p => p.Y, 0, true);
        polygon = Clip(polygon, p => p.Y, height, false);
        return polygon.Count < 3 ? 0 : Math.Abs(SignedArea(polygon)) / whole;
    }

    /// <summary>The picture's corners in the frame: pixel centres sit at whole numbers, so its edges are half a pixel outside them.</summary>
    public static Point2d[] Corners(double[] h, int width, int height) => new[]
    {
        Apply(h, -0.5, -0.5), Apply(h, width - 0.5, -0.5), Apply(h, width - 0.5, height - 0.5), Apply(h, -0.5, height - 0.5),
    };

    private static List<Point2d> Clip(List<Point2d> polygon, Func<Point2d, double> axis, double edge, bool keepAbove)
    {
        var result = new List<Point2d>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var aIn = keepAbove ? axis(a) >= edge : axis(a) <= edge;
            var bIn = keepAbove ? axis(b) >= edge : axis(b) <= edge;
            if (aIn) result.Add(a);
            if (aIn != bIn)
            {
                var t = (edge - axis(a)) / (axis(b) - axis(a));
                result.Add(new Point2d(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
            }
        }
        return result;
    }
}
