using System.Numerics;

namespace Trundex.App.Content;

/// <summary>
/// A closed outline drawn through control corners, each rounded with its own radius (0 keeps it
/// sharp). Remembers where each corner's rounding meets the straight runs, so that parts can be
/// laid along one run (a windscreen along the run from one corner to the next).
/// </summary>
public sealed class RoundedOutline
{
    private readonly List<(Vector2 Point, float Radius)> _corners = new();

    /// <summary>Corners per degree of turn: one point every this many degrees.</summary>
    public float DegreesPerStep { get; init; } = 9f;

    public RoundedOutline Corner(Vector2 point, float radius = 0)
    {
        _corners.Add((point, Math.Max(0, radius)));
        return this;
    }

    public RoundedOutline Corner(float x, float y, float radius = 0) => Corner(new Vector2(x, y), radius);

    /// <summary>Sharp corners along an arc (a wheel arch), from angle a0 to a1 in degrees.</summary>
    public RoundedOutline Arc(Vector2 centre, float radius, float a0Degrees, float a1Degrees)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1Degrees - a0Degrees) / DegreesPerStep));
        foreach (var p in Polygon2D.Arc(centre, radius, a0Degrees, a1Degrees, steps)) Corner(p);
        return this;
    }

    public int CornerCount => _corners.Count;

    /// <summary>The outline's points and, per control corner, where its rounding starts and ends.</summary>
    public (List<Vector2> Points, List<(Vector2 In, Vector2 Out)> Tangents) Build()
    {
        var points = new List<Vector2>();
        var tangents = new List<(Vector2, Vector2)>();
        var n = _corners.Count;
        for (var i = 0; i < n; i++)
        {
            var (p, radius) = _corners[i];
            var previous = _corners[(i - 1 + n) % n].Point;
            var next = _corners[(i + 1) % n].Point;
            if (radius <= 0 || !Round(p, previous, next, radius, points, out var tIn, out var tOut))
            {
                points.Add(p);
                tangents.Add((p, p));
                continue;
            }
            tangents.Add((tIn, tOut));
        }
        return (Polygon2D.RemoveNearDuplicates(points), tangents);
    }

    public List<Vector2> Points() => Build().Points;

    private bool Round(Vector2 p, Vector2 previous, Vector2 next, float radius, List<Vector2> into, out Vector2 tIn, out Vector2 tOut)
    {
        tIn = tOut = p;
        var toPrevious = previous - p;
        var toNext = next - p;
        var lp = toPrevious.Length();
        var ln = toNext.Length();
        if (lp < 1e-6f || ln < 1e-6f) return false;
        var d1 = toPrevious / lp;
        var d2 = toNext / ln;
        var cos = Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f);
        var half = MathF.Acos(cos) / 2;
        if (half < 1e-3f || half > MathF.PI / 2 - 1e-3f) return false;
        var tangentLength = radius / MathF.Tan(half);
        var limit = 0.5f * Math.Min(lp, ln);
        if (tangentLength > limit)
        {
            tangentLength = limit;
            radius = tangentLength * MathF.Tan(half);
        }
        var bisector = Vector2.Normalize(d1 + d2);
        var centre = p + bisector * (radius / MathF.Sin(half));
        tIn = p + d1 * tangentLength;
        tOut = p + d2 * tangentLength;
        var a0 = MathF.Atan2(tIn.Y - centre.Y, tIn.X - centre.X);
        var a1 = MathF.Atan2(tOut.Y - centre.Y, tOut.X - centre.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) * 180f / MathF.PI / DegreesPerStep));
        for (var s = 0; s <= steps; s++)
        {
            var a = a0 + sweep * s / steps;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return true;
    }
}
