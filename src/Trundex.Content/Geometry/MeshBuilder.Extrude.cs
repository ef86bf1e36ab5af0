using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Content.Geometry;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A closed prism: a plane outline (points (a, b) standing for a·u + b·v) pushed along
    /// w = u × v from <paramref name="from"/> to <paramref name="to"/>. Both ends may be rounded
    /// off by a bevel of the given size; the outline is shrunk towards the end faces. Edges of
    /// the outline that turn by more than <paramref name="creaseDegrees"/> stay sharp, the rest
    /// are shaded smooth. Texture coordinates are in metres.
    /// </summary>
    public void AddExtrusion(IReadOnlyList<Vector2> outline, Vector3 u, Vector3 v, float from, float to,
        float bevel = 0, int bevelSteps = 2, float creaseDegrees = 35, bool capFrom = true, bool capTo = true)
    {
        var ccw = Polygon2D.CounterClockwise(Polygon2D.RemoveNearDuplicates(outline));
        if (ccw.Count < 3 || to <= from) return;
        var w = Vector3.Normalize(Vector3.Cross(u, v));
        bevel = Math.Clamp(bevel, 0, (to - from) / 2);
        // Shorter edges let the bevel give way locally where the outline is thin (see below).
        if (bevel > 0) ccw = Polygon2D.Subdivide(ccw, Math.Max(0.1f, 4 * bevel));
        bevelSteps = bevel > 0 ? Math.Max(1, bevelSteps) : 0;

        var rings = new List<(float T, float Inset, float Cos, float Sin)>();
        for (var k = bevelSteps; k >= 0; k--)
        {
            var a = bevelSteps == 0 ? 0 : MathF.PI / 2 * k / bevelSteps;
            rings.Add((from + bevel - bevel * MathF.Sin(a), bevel * (1 - MathF.Cos(a)), MathF.Cos(a), -MathF.Sin(a)));
        }
        for (var k = 0; k <= bevelSteps; k++)
        {
            var a = bevelSteps == 0 ? 0 : MathF.PI / 2 * k / bevelSteps;
            rings.Add((to - bevel + bevel * MathF.Sin(a), bevel * (1 - MathF.Cos(a)), MathF.Cos(a), MathF.Sin(a)));
        }

        var n = ccw.Count;
        var miters = Enumerable.Range(0, n).Select(i => Polygon2D.Miter(ccw, i)).ToArray();
        if (bevel > 0)
        {
            // Where the outline is thinner than two bevels, its corners shrink less, so that the
            // end faces do not fold over themselves.
            var thickness = Polygon2D.Thickness(ccw, 3 * bevel);
            for (var i = 0; i < n; i++)
            {
                var travel = miters[i].Length() * bevel;
                if (travel > 0.45f * thickness[i]) miters[i] *= 0.45f * thickness[i] / travel;
            }
        }
        var perimeter = new float[n + 1];
        for (var i = 0; i < n; i++) perimeter[i + 1] = perimeter[i] + Vector2.Distance(ccw[i], ccw[(i + 1) % n]);
        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);

        Vector3 To3D(Vector2 p, float t) => u * p.X + v * p.Y + w * t;

        for (var e = 0; e < n; e++)
        {
            var i0 = e;
            var i1 = (e + 1) % n;
            var edgeNormal = Polygon2D.EdgeNormal(ccw, e);
            var n0 = CornerNormal(ccw, i0, edgeNormal, crease);
            var n1 = CornerNormal(ccw, i1, edgeNormal, crease);
            var column0 = _positions.Count;
            foreach (var ring in rings)
            {
                AddVertex(To3D(ccw[i0] - miters[i0] * ring.Inset, ring.T), SafeNormalize(To3D(n0, 0) * ring.Cos + w * ring.Sin), new Vector2(perimeter[e], ring.T));
                AddVertex(To3D(ccw[i1] - miters[i1] * ring.Inset, ring.T), SafeNormalize(To3D(n1, 0) * ring.Cos + w * ring.Sin), new Vector2(perimeter[e + 1], ring.T));
            }
            for (var r = 0; r + 1 < rings.Count; r++)
            {
                var a = column0 + r * 2;
                var b = a + 1;
                var c = a + 3;
                var d = a + 2;
                if (rings[r + 1].T - rings[r].T < 1e-7f && rings[r].Inset == rings[r + 1].Inset) continue;
                AddQuad(a, b, c, d);
            }
        }

        if (capFrom) AddCap(ccw, miters, rings[0].Inset, rings[0].T, -w, reverse: true, To3D);
        if (capTo) AddCap(ccw, miters, rings[^1].Inset, rings[^1].T, w, reverse: false, To3D);
    }

    private void AddCap(List<Vector2> ccw, Vector2[] miters, float inset, float t, Vector3 normal, bool reverse, Func<Vector2, float, Vector3> to3D)
    {
        var shrunk = new List<Vector2>(ccw.Count);
        for (var i = 0; i < ccw.Count; i++) shrunk.Add(ccw[i] - miters[i] * inset);
        var first = _positions.Count;
        foreach (var p in shrunk) AddVertex(to3D(p, t), normal, p);
        var triangles = EarClipper.Triangulate(shrunk);
        for (var i = 0; i < triangles.Count; i += 3)
        {
            if (reverse) AddTriangle(first + triangles[i], first + triangles[i + 2], first + triangles[i + 1]);
            else AddTriangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
        }
    }

    /// <summary>The normal at a corner for the edge given: shared with the other edge unless the corner is a crease.</summary>
    private static Vector2 CornerNormal(List<Vector2> ccw, int corner, Vector2 edgeNormal, float creaseCos)
    {
        var before = Polygon2D.EdgeNormal(ccw, (corner - 1 + ccw.Count) % ccw.Count);
        var after = Polygon2D.EdgeNormal(ccw, corner);
        if (Vector2.Dot(before, after) < creaseCos) return edgeNormal;
        var sum = before + after;
        return sum.LengthSquared() > 1e-9f ? Vector2.Normalize(sum) : edgeNormal;
    }

    /// <summary>
    /// A one-sided flat face filling an outline in the (z, y) plane at height x, facing +X (or
    /// -X): seen from its front only, so glass laid this way can be looked through from inside.
    /// </summary>
    public void AddSideFace(IReadOnlyList<Vector2> outlineZy, float x, bool facingPlusX = true)
    {
        var ccw = Polygon2D.CounterClockwise(Polygon2D.RemoveNearDuplicates(outlineZy));
        if (ccw.Count < 3) return;
        // Counter-clockwise in (z, y) is seen so from -X.
        var normal = facingPlusX ? Axis.X : -Axis.X;
        var first = _positions.Count;
        foreach (var p in ccw) AddVertex(new Vector3(x, p.Y, p.X), normal, p);
        var triangles = EarClipper.Triangulate(ccw);
        for (var i = 0; i < triangles.Count; i += 3)
        {
            if (facingPlusX) AddTriangle(first + triangles[i], first + triangles[i + 2], first + triangles[i + 1]);
            else AddTriangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
        }
    }

    /// <summary>An outline in the (z, y) plane (a side view) pushed across from x0 to x1.</summary>
    public void AddExtrusionAlongX(IReadOnlyList<Vector2> outlineZy, float x0, float x1, float bevel = 0, int bevelSteps = 2, float creaseDegrees = 35) =>
        AddExtrusion(outlineZy, Axis.Z, Axis.Y, -x1, -x0, bevel, bevelSteps, creaseDegrees);

    /// <summary>An outline in the (x, y) plane (a front view) pushed along from z0 to z1.</summary>
    public void AddExtrusionAlongZ(IReadOnlyList<Vector2> outlineXy, float z0, float z1, float bevel = 0, int bevelSteps = 2, float creaseDegrees = 35) =>
        AddExtrusion(outlineXy, Axis.X, Axis.Y, z0, z1, bevel, bevelSteps, creaseDegrees);

    /// <summary>An outline in the (x, z) plane (a plan view) pushed up from y0 to y1.</summary>
    public void AddExtrusionAlongY(IReadOnlyList<Vector2> outlineXz, float y0, float y1, float bevel = 0, int bevelSteps = 2, float creaseDegrees = 35) =>
        AddExtrusion(outlineXz, Axis.X, Axis.Z, -y1, -y0, bevel, bevelSteps, creaseDegrees);

    /// <summary>
    /// A one-sided sheet: an open line in the (u, v) plane pushed along w = u × v. The sheet faces
    /// the right-hand side of the line's direction (seen with u to the right and v up).
    /// </summary>
    public void AddSheet(IReadOnlyList<Vector2> line, Vector3 u, Vector3 v, float from, float to, float creaseDegrees = 35)
    {
        if (line.Count < 2 || to <= from) return;
        var w = Vector3.Normalize(Vector3.Cross(u, v));
        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var length = 0f;
        for (var e = 0; e + 1 < line.Count; e++)
        {
            var d = line[e + 1] - line[e];
            var edgeNormal = Vector2.Normalize(new Vector2(d.Y, -d.X));
            var n0 = e == 0 ? edgeNormal : OpenCornerNormal(line, e, edgeNormal, crease);
            var n1 = e + 2 == line.Count ? edgeNormal : OpenCornerNormal(line, e + 1, edgeNormal, crease);
            var next = length + d.Length();
            var a = AddVertex(u * line[e].X + v * line[e].Y + w * from, SafeNormalize(u * n0.X + v * n0.Y), new Vector2(length, from));
            var b = AddVertex(u * line[e + 1].X + v * line[e + 1].Y + w * from, SafeNormalize(u * n1.X + v * n1.Y), new Vector2(next, from));
            var c = AddVertex(u * line[e + 1].X + v * line[e + 1].Y + w * to, SafeNormalize(u * n1.X + v * n1.Y), new Vector2(next, to));
            var f = AddVertex(u * line[e].X + v * line[e].Y + w * to, SafeNormalize(u * n0.X + v * n0.Y), new Vector2(length, to));
            AddQuad(a, b, c, f);
            length = next;
        }
    }

    private static Vector2 OpenCornerNormal(IReadOnlyList<Vector2> line, int corner, Vector2 edgeNormal, float creaseCos)
    {
        var d0 = line[corner] - line[corner - 1];
        var d1 = line[corner + 1] - line[corner];
        var before = Vector2.Normalize(new Vector2(d0.Y, -d0.X));
        var after = Vector2.Normalize(new Vector2(d1.Y, -d1.X));
        if (Vector2.Dot(before, after) < creaseCos) return edgeNormal;
        return Vector2.Normalize(before + after);
    }
}
