using System.Numerics;

namespace Trundex.Content.Imaging;

/// <summary>Signed distances (negative inside, in pixels) of the shapes the pictures are drawn with.</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2;

    /// <summary>A rectangle with rounded corners, given by its centre and half size.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p => SegmentDistance(p, a, b) - thickness / 2;

    /// <summary>A stroke along a line of points with round joints.</summary>
    public static Func<Vector2, float> Polyline(IReadOnlyList<Vector2> points, float thickness) => p =>
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Count; i++) best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
        return best - thickness / 2;
    };

    /// <summary>A filled polygon (any winding, even-odd inside).</summary>
    public static Func<Vector2, float> Polygon(IReadOnlyList<Vector2> points) => p =>
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var best = float.MaxValue;
        foreach (var s in shapes) best = MathF.Min(best, s(p));
        return best;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
