using System.Numerics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Core;

namespace Trundex.Desktop.Tests.Support;

public static class TestMeshes
{
    /// <summary>A cube of the given edge about the origin: four vertices per face, normals outwards, counter-clockwise fronts.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Axis.X, -Axis.X, Axis.Y, -Axis.Y, Axis.Z, -Axis.Z })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Axis.X : Axis.Y;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                vertices.Add((n + u * a + v * b) * h);
                normals.Add(n);
            }
            // u x v = n: (u, v) is a right-handed frame seen from outside, so this order is counter-clockwise.
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh("cube");
        mesh.Set(vertices.ToArray(), normals.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>A flat square in the XY plane facing +Z, made of cells x cells quads with shared vertices.</summary>
    public static Mesh Grid(int cells, float size)
    {
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[side * side];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                vertices[y * side + x] = new Vector3((x / (float)cells - 0.5f) * size, (0.5f - y / (float)cells) * size, 0);
                normals[y * side + x] = Axis.Z;
            }
        var indices = new List<int>(cells * cells * 6);
        for (var y = 0; y < cells; y++)
            for (var x = 0; x < cells; x++)
            {
                int a = y * side + x, b = a + 1, c = a + side, d = c + 1;
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh("grid");
        mesh.Set(vertices, normals, indices.ToArray());
        return mesh;
    }
}
