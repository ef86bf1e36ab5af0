using System.Numerics;

namespace Trundex.Content.Geometry;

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
        var n = _corners.Count;
        var shape = new (float Tangent, float HalfAngle)[n];
        for (var i = 0; i < n; i++) shape[i] = Shape(i);

        // Two roundings sharing an edge may not overlap: where they would, both shrink in proportion.
        var scale = Enumerable.Repeat(1f, n).ToArray();
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var length = Vector2.Distance(_corners[i].Point, _corners[j].Point);
            var wanted = shape[i].Tangent + shape[j].Tangent;
            if (wanted <= length * 0.98f || wanted <= 0) continue;
            var fit = length * 0.98f / wanted;
            scale[i] = Math.Min(scale[i], fit);
            scale[j] = Math.Min(scale[j], fit);
        }

        var points = new List<Vector2>();
        var tangents = new List<(Vector2, Vector2)>();
        for (var i = 0; i < n; i++)
        {
            var p = _corners[i].Point;
            var (tangent, half) = shape[i];
            if (tangent <= 0)
            {
                points.Add(p);
                tangents.Add((p, p));
                continue;
            }
            tangent *= scale[i];
            tangents.Add(Round(i, tangent, tangent * MathF.Tan(half), half, points));
        }
        return (Polygon2D.RemoveNearDuplicates(points), tangents);
    }

    public List<Vector2> Points() => Build().Points;

    /// <summary>How far along each edge a corner's rounding reaches, and half the corner's angle; 0 for a sharp corner.</summary>
    private (float Tangent, float HalfAngle) Shape(int i)
    {
        var n = _corners.Count;
        var (p, radius) = _corners[i];
        if (radius <= 0) return (0, 0);
        var toPrevious = _corners[(i - 1 + n) % n].Point - p;
        var toNext = _corners[(i + 1) % n].Point - p;
        if (toPrevious.LengthSquared() < 1e-12f || toNext.LengthSquared() < 1e-12f) return (0, 0);
        var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(toPrevious), Vector2.Normalize(toNext)), -1f, 1f);
        var half = MathF.Acos(cos) / 2;
        if (half < 1e-3f || half > MathF.PI / 2 - 1e-3f) return (0, 0);
        return (radius / MathF.Tan(half), half);
    }

    private (Vector2 In, Vector2 Out) Round(int i, float tangentLength, float radius, float half, List<Vector2> into)
    {
        var n = _corners.Count;
        var p = _corners[i].Point;
        var d1 = Vector2.Normalize(_corners[(i - 1 + n) % n].Point - p);
        var d2 = Vector2.Normalize(_corners[(i + 1) % n].Point - p);
        var bisector = Vector2.Normalize(d1 + d2);
        var centre = p + bisector * (radius / MathF.Sin(half));
        var tIn = p + d1 * tangentLength;
        var tOut = p + d2 * tangentLength;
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
        return (tIn, tOut);
    }
}
