using System.Numerics;

namespace Trundex.Content.Geometry;

/// <summary>Plane polygons as point lists (the last point joins the first).</summary>
public static class Polygon2D
{
    /// <summary>Positive for counter-clockwise points.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }

    public static List<Vector2> CounterClockwise(IReadOnlyList<Vector2> points)
    {
        var list = points.ToList();
        if (SignedArea(list) < 0) list.Reverse();
        return list;
    }

    /// <summary>The outward normal of the edge from point i to point i + 1 of a counter-clockwise polygon.</summary>
    public static Vector2 EdgeNormal(IReadOnlyList<Vector2> points, int i)
    {
        var d = points[(i + 1) % points.Count] - points[i];
        var n = new Vector2(d.Y, -d.X);
        var length = n.Length();
        return length > 1e-9f ? n / length : Vector2.Zero;
    }

    /// <summary>
    /// Every edge moved outwards by <paramref name="distance"/> (inwards when negative), corners
    /// mitred; a very sharp corner's mitre is held to three times the distance.
    /// </summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> ccw, float distance)
    {
        var result = new List<Vector2>(ccw.Count);
        for (var i = 0; i < ccw.Count; i++) result.Add(ccw[i] + Miter(ccw, i) * distance);
        return result;
    }

    /// <summary>The direction and length a corner moves when both its edges move out by one unit.</summary>
    public static Vector2 Miter(IReadOnlyList<Vector2> ccw, int i)
    {
        var previous = EdgeNormal(ccw, (i - 1 + ccw.Count) % ccw.Count);
        var next = EdgeNormal(ccw, i);
        var sum = previous + next;
        if (sum.LengthSquared() < 1e-9f) return next;
        var direction = Vector2.Normalize(sum);
        var cos = Vector2.Dot(direction, next);
        return direction * Math.Min(1f / Math.Max(cos, 1e-3f), 3f);
    }

    /// <summary>
    /// The distance from each corner to the nearest part of the outline that is more than
    /// <paramref name="along"/> away when walking round the outline: how thick the shape is there.
    /// </summary>
    public static float[] Thickness(IReadOnlyList<Vector2> points, float along)
    {
        var n = points.Count;
        var walked = new float[n + 1];
        for (var i = 0; i < n; i++) walked[i + 1] = walked[i] + Vector2.Distance(points[i], points[(i + 1) % n]);
        var perimeter = walked[n];
        var result = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        for (var i = 0; i < n; i++)
            for (var e = 0; e < n; e++)
            {
                var near = Math.Min(RoundDistance(walked[e], walked[i], perimeter), RoundDistance(walked[e + 1], walked[i], perimeter));
                if (near <= along) continue;
                // A corner close to an edge leaves little room for both the corner and the edge's ends.
                var gap = SegmentDistance(points[i], points[e], points[(e + 1) % n]);
                result[i] = Math.Min(result[i], gap);
                result[e] = Math.Min(result[e], gap);
                result[(e + 1) % n] = Math.Min(result[(e + 1) % n], gap);
            }
        return result;
    }

    private static float RoundDistance(float a, float b, float perimeter)
    {
        var d = MathF.Abs(a - b) % perimeter;
        return Math.Min(d, perimeter - d);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The outline with its long edges cut into pieces no longer than <paramref name="longest"/>.</summary>
    public static List<Vector2> Subdivide(IReadOnlyList<Vector2> points, float longest)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / longest));
            for (var k = 0; k < pieces; k++) result.Add(Vector2.Lerp(a, b, (float)k / pieces));
        }
        return result;
    }

    /// <summary>The part of the polygon on the side of the line where dot(p, normal) ≥ offset.</summary>
    public static List<Vector2> ClipHalfPlane(IReadOnlyList<Vector2> points, Vector2 normal, float offset)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var da = Vector2.Dot(a, normal) - offset;
            var db = Vector2.Dot(b, normal) - offset;
            if (da >= 0) result.Add(a);
            if ((da >= 0) != (db >= 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return RemoveNearDuplicates(result);
    }

    /// <summary>The part inside the box [min, max] on both axes.</summary>
    public static List<Vector2> ClipBox(IReadOnlyList<Vector2> points, Vector2 min, Vector2 max)
    {
        var clipped = ClipHalfPlane(points, Vector2.UnitX, min.X);
        clipped = ClipHalfPlane(clipped, -Vector2.UnitX, -max.X);
        clipped = ClipHalfPlane(clipped, new Vector2(0, 1), min.Y);
        return ClipHalfPlane(clipped, -new Vector2(0, 1), -max.Y);
    }

    public static List<Vector2> RemoveNearDuplicates(IReadOnlyList<Vector2> points, float tolerance = 1e-4f)
    {
        var result = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (result.Count == 0 || Vector2.DistanceSquared(result[^1], p) > tolerance * tolerance) result.Add(p);
        while (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) <= tolerance * tolerance) result.RemoveAt(result.Count - 1);
        return result;
    }

    /// <summary>The lowest and highest X where the horizontal line at <paramref name="y"/> crosses the outline.</summary>
    public static (float Min, float Max)? SpanAtY(IReadOnlyList<Vector2> points, float y)
    {
        float? min = null, max = null;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            if ((a.Y - y) * (b.Y - y) > 0 || a.Y == b.Y) continue;
            var x = a.X + (b.X - a.X) * ((y - a.Y) / (b.Y - a.Y));
            min = min is null ? x : Math.Min(min.Value, x);
            max = max is null ? x : Math.Max(max.Value, x);
        }
        return min is null ? null : (min.Value, max!.Value);
    }

    /// <summary>The lowest and highest Y where the vertical line at <paramref name="x"/> crosses the outline.</summary>
    public static (float Min, float Max)? SpanAtX(IReadOnlyList<Vector2> points, float x)
    {
        var swapped = points.Select(p => new Vector2(p.Y, p.X)).ToList();
        return SpanAtY(swapped, x);
    }

    /// <summary>A circle (or part of one) as points, from angle a0 to a1 in degrees.</summary>
    public static List<Vector2> Arc(Vector2 centre, float radius, float a0Degrees, float a1Degrees, int steps)
    {
        var points = new List<Vector2>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = (a0Degrees + (a1Degrees - a0Degrees) * i / steps) * MathF.PI / 180f;
            points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return points;
    }

    /// <summary>A rectangle with rounded corners, counter-clockwise.</summary>
    public static List<Vector2> RoundedRectangle(Vector2 centre, Vector2 size, float radius, int stepsPerCorner = 4)
    {
        var half = size / 2;
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        var inner = half - new Vector2(radius);
        var points = new List<Vector2>();
        var corners = new[] { new Vector2(inner.X, -inner.Y), new Vector2(inner.X, inner.Y), new Vector2(-inner.X, inner.Y), new Vector2(-inner.X, -inner.Y) };
        for (var c = 0; c < 4; c++)
        {
            if (radius <= 0) { points.Add(centre + corners[c]); continue; }
            points.AddRange(Arc(centre + corners[c], radius, -90 + 90 * c, 90 * c, stepsPerCorner));
        }
        return RemoveNearDuplicates(points);
    }
}
