using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Content.Geometry;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A surface of revolution: a profile of (radius, height) points turned about an axis. The
    /// profile runs with the solid on its left (seen with the radius to the right and the height
    /// up), so its outward side is on the right: from the axis outwards along the bottom, up the
    /// side, back in along the top. Corners sharper than <paramref name="creaseDegrees"/> stay hard.
    /// </summary>
    public void AddLathe(IReadOnlyList<Vector2> profile, Vector3 origin, Vector3 axis, int segments,
        float creaseDegrees = 35, bool closed = false, float startDegrees = 0, float sweepDegrees = 360)
    {
        if (profile.Count < 2) return;
        axis = Vector3.Normalize(axis);
        var (b1, b2) = Perpendiculars(axis);
        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var edges = closed ? profile.Count : profile.Count - 1;
        var length = 0f;
        for (var e = 0; e < edges; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Count];
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-12f) continue;
            var edgeNormal = Vector2.Normalize(new Vector2(d.Y, -d.X));
            var n0 = ProfileCornerNormal(profile, e, closed, edgeNormal, crease);
            var n1 = ProfileCornerNormal(profile, (e + 1) % profile.Count, closed, edgeNormal, crease);
            // On the axis every direction around meets: the surface there faces straight along it.
            if (p0.X <= 1e-6f && MathF.Abs(edgeNormal.Y) > 1e-3f) n0 = new Vector2(0, MathF.Sign(edgeNormal.Y));
            if (p1.X <= 1e-6f && MathF.Abs(edgeNormal.Y) > 1e-3f) n1 = new Vector2(0, MathF.Sign(edgeNormal.Y));
            var next = length + d.Length();
            var first = _positions.Count;
            for (var k = 0; k <= segments; k++)
            {
                var angle = (startDegrees + sweepDegrees * k / segments) * MathF.PI / 180f;
                var radial = b1 * MathF.Cos(angle) + b2 * MathF.Sin(angle);
                AddVertex(origin + radial * p0.X + axis * p0.Y, SafeNormalize(radial * n0.X + axis * n0.Y), new Vector2((float)k / segments, length));
                AddVertex(origin + radial * p1.X + axis * p1.Y, SafeNormalize(radial * n1.X + axis * n1.Y), new Vector2((float)k / segments, next));
            }
            for (var k = 0; k < segments; k++)
            {
                var a = first + k * 2;       // start of edge, this angle
                var b = a + 2;               // start of edge, next angle
                var c = a + 3;               // end of edge, next angle
                var f = a + 1;               // end of edge, this angle
                if (p0.X > 1e-6f) AddTriangle(a, b, c);
                if (p1.X > 1e-6f) AddTriangle(a, c, f);
            }
            length = next;
        }
    }

    private static Vector2 ProfileCornerNormal(IReadOnlyList<Vector2> profile, int corner, bool closed, Vector2 edgeNormal, float creaseCos)
    {
        var count = profile.Count;
        if (!closed && (corner == 0 || corner == count - 1)) return edgeNormal;
        var d0 = profile[corner] - profile[(corner - 1 + count) % count];
        var d1 = profile[(corner + 1) % count] - profile[corner];
        if (d0.LengthSquared() < 1e-12f || d1.LengthSquared() < 1e-12f) return edgeNormal;
        var before = Vector2.Normalize(new Vector2(d0.Y, -d0.X));
        var after = Vector2.Normalize(new Vector2(d1.Y, -d1.X));
        if (Vector2.Dot(before, after) < creaseCos) return edgeNormal;
        return Vector2.Normalize(before + after);
    }

    /// <summary>Two unit vectors at right angles to the axis, with first × second = axis.</summary>
    internal static (Vector3 First, Vector3 Second) Perpendiculars(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Axis.Y : Axis.X;
        var first = Vector3.Normalize(Vector3.Cross(helper, axis));
        var second = Vector3.Cross(axis, first);
        return (first, second);
    }

    /// <summary>A closed cylinder standing on <paramref name="baseCentre"/> along <paramref name="axis"/>.</summary>
    public void AddCylinder(Vector3 baseCentre, Vector3 axis, float radius, float length, int segments = 24, bool caps = true)
    {
        var profile = caps
            ? new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(radius, length), new Vector2(0, length) }
            : new[] { new Vector2(radius, 0), new Vector2(radius, length) };
        AddLathe(profile, baseCentre, axis, segments);
    }

    /// <summary>A closed cylinder with its edges rounded off by <paramref name="rounding"/>.</summary>
    public void AddRoundedCylinder(Vector3 baseCentre, Vector3 axis, float radius, float length, float rounding, int segments = 24)
    {
        rounding = Math.Clamp(rounding, 0, Math.Min(radius, length / 2));
        var profile = new List<Vector2> { new(0, 0) };
        profile.AddRange(Polygon2D.Arc(new Vector2(radius - rounding, rounding), rounding, -90, 0, 3));
        profile.AddRange(Polygon2D.Arc(new Vector2(radius - rounding, length - rounding), rounding, 0, 90, 3));
        profile.Add(new Vector2(0, length));
        AddLathe(Polygon2D.RemoveNearDuplicates(profile), baseCentre, axis, segments);
    }

    public void AddSphere(Vector3 centre, float radius, int segments = 24, int rings = 12) =>
        AddEllipsoid(centre, new Vector3(radius), segments, rings);

    /// <summary>An ellipsoid with the given half-sizes on X, Y and Z.</summary>
    public void AddEllipsoid(Vector3 centre, Vector3 radii, int segments = 24, int rings = 12)
    {
        var part = new MeshBuilder { Color = Color };
        var profile = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings;
            profile.Add(new Vector2(MathF.Sin(a), -MathF.Cos(a)));
        }
        profile[0] = new Vector2(0, -1);
        profile[^1] = new Vector2(0, 1);
        part.AddLathe(profile, Vector3.Zero, Axis.Y, segments, creaseDegrees: 90);
        Append(part, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre));
    }

    /// <summary>A ring about an axis: the tube of radius <paramref name="minor"/> at distance <paramref name="major"/>.</summary>
    public void AddTorus(Vector3 centre, Vector3 axis, float major, float minor, int segments = 32, int sides = 10)
    {
        var profile = Polygon2D.Arc(new Vector2(major, 0), minor, -90, 270, sides);
        profile.RemoveAt(profile.Count - 1);
        AddLathe(profile, centre, axis, segments, creaseDegrees: 90, closed: true);
    }

    /// <summary>A flat round disc facing along <paramref name="normal"/>.</summary>
    public void AddDisc(Vector3 centre, Vector3 normal, float radius, int segments = 32) =>
        AddLathe(new[] { new Vector2(radius, 0), new Vector2(0, 0) }, centre, normal, segments);
}
