using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Content.Geometry;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A box of the given full size about its centre, its edges and corners rounded with radius
    /// <paramref name="rounding"/> (0 for sharp), optionally turned by <paramref name="rotation"/>.
    /// Each face's texture runs from 0 to 1.
    /// </summary>
    public void AddBox(Vector3 centre, Vector3 size, float rounding = 0, Quaternion? rotation = null, int roundingSteps = 2)
    {
        var half = size / 2;
        rounding = Math.Clamp(rounding, 0, Math.Min(half.X, Math.Min(half.Y, half.Z)));
        var inner = half - new Vector3(rounding);
        var turn = rotation ?? Quaternion.Identity;
        var steps = rounding > 0 ? Math.Max(1, roundingSteps) : 0;

        foreach (var (normal, t1, t2) in BoxFaces)
        {
            var h1 = Vector3.Dot(Abs(t1), half);
            var h2 = Vector3.Dot(Abs(t2), half);
            var i1 = Vector3.Dot(Abs(t1), inner);
            var i2 = Vector3.Dot(Abs(t2), inner);
            var hn = Vector3.Dot(Abs(normal), half);
            var a = GridCoordinates(h1, i1, rounding, steps);
            var b = GridCoordinates(h2, i2, rounding, steps);
            var first = _positions.Count;
            for (var j = 0; j < b.Count; j++)
                for (var i = 0; i < a.Count; i++)
                {
                    var q = normal * hn + t1 * a[i] + t2 * b[j];
                    Vector3 p, n;
                    if (rounding > 0)
                    {
                        var core = Vector3.Clamp(q, -inner, inner);
                        n = SafeNormalize(q - core);
                        p = core + n * rounding;
                    }
                    else
                    {
                        n = normal;
                        p = q;
                    }
                    var uv = new Vector2((a[i] + h1) / (2 * h1), 1 - (b[j] + h2) / (2 * h2));
                    AddVertex(centre + Vector3.Transform(p, turn), Vector3.Transform(n, turn), uv);
                }
            for (var j = 0; j + 1 < b.Count; j++)
                for (var i = 0; i + 1 < a.Count; i++)
                {
                    var k = first + j * a.Count + i;
                    AddQuad(k, k + 1, k + 1 + a.Count, k + a.Count);
                }
        }
    }

    /// <summary>Each face: its normal and two edge directions with first × second = normal.</summary>
    private static readonly (Vector3 Normal, Vector3 T1, Vector3 T2)[] BoxFaces =
    {
        (Axis.X, Axis.Y, Axis.Z),
        (-Axis.X, Axis.Z, Axis.Y),
        (Axis.Y, Axis.Z, Axis.X),
        (-Axis.Y, Axis.X, Axis.Z),
        (Axis.Z, Axis.X, Axis.Y),
        (-Axis.Z, Axis.Y, Axis.X),
    };

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Grid lines across a face: the rounded band at each side is spread evenly in angle.</summary>
    private static List<float> GridCoordinates(float half, float inner, float rounding, int steps)
    {
        var list = new List<float>();
        if (rounding <= 0) { list.Add(-half); list.Add(half); return list; }
        for (var k = steps; k >= 1; k--) list.Add(-inner - rounding * MathF.Tan(MathF.PI / 4 * k / steps));
        list.Add(-inner);
        if (inner > 1e-6f) list.Add(inner);
        for (var k = 1; k <= steps; k++) list.Add(inner + rounding * MathF.Tan(MathF.PI / 4 * k / steps));
        return list;
    }

    /// <summary>
    /// A flat rectangle split into cells about <paramref name="cell"/> metres wide (so that lights
    /// reckoned per vertex still fall off across it), facing along <paramref name="along"/> ×
    /// <paramref name="up"/>. Texture coordinates are metres divided by <paramref name="textureSize"/>.
    /// </summary>
    public void AddPanel(Vector3 corner, Vector3 along, Vector3 up, float cell = 0.5f, float textureSize = 1f)
    {
        var normal = SafeNormalize(Vector3.Cross(along, up));
        var cellsU = Math.Max(1, (int)MathF.Ceiling(along.Length() / cell));
        var cellsV = Math.Max(1, (int)MathF.Ceiling(up.Length() / cell));
        var first = _positions.Count;
        for (var j = 0; j <= cellsV; j++)
            for (var i = 0; i <= cellsU; i++)
            {
                var u = (float)i / cellsU;
                var v = (float)j / cellsV;
                var p = corner + along * u + up * v;
                AddVertex(p, normal, new Vector2(u * along.Length(), (1 - v) * up.Length()) / textureSize);
            }
        for (var j = 0; j < cellsV; j++)
            for (var i = 0; i < cellsU; i++)
            {
                var k = first + j * (cellsU + 1) + i;
                AddQuad(k, k + 1, k + cellsU + 2, k + cellsU + 1);
            }
    }
}
