/*
 * Measures meshes for the other tests: enclosed volume, winding against normals, transformed
 * bounds and ray hits. The methods share no state and read the mesh's index array in threes, one
 * triangle at a time. AssertWellFormed combines the structural checks and calls
 * FacesAgainstNormals last, once the indices and normals are known to be in range.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

/// <summary>Measures taken on meshes by several tests.</summary>
internal static class MeshChecks
{
    /// <summary>The volume enclosed by a closed mesh: positive when its faces turn outwards.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        // Each triangle forms a tetrahedron with the origin, whose signed volume is a · (b × c) /
        // 6. Parts outside the mesh cancel between near and far faces, so the origin may lie
        // anywhere, but a mesh with holes gives a meaningless figure.
        var v = mesh.Vertices;
        var i = mesh.Indices;
        // Summed in double so that many small terms of both signs do not wear away the precision.
        var sum = 0.0;
        for (var k = 0; k < i.Length; k += 3)
            sum += Vector3.Dot(v[i[k]], Vector3.Cross(v[i[k + 1]], v[i[k + 2]]));
        return (float)(sum / 6);
    }

    /// <summary>Triangles (of some size) whose winding disagrees with the normals of their corners.</summary>
    public static int FacesAgainstNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var i = mesh.Indices;
        var wrong = 0;
        for (var k = 0; k < i.Length; k += 3)
        {
            var face = Vector3.Cross(v[i[k + 1]] - v[i[k]], v[i[k + 2]] - v[i[k]]);
            // The length is twice the triangle's area; slivers such as those at a sphere's poles
            // have no reliable direction.
            if (face.Length() < 1e-7f) continue;
            // The sum of the corner normals stands for the face's average direction; a right angle
            // to it counts as wrong too.
            if (Vector3.Dot(face, n[i[k]] + n[i[k + 1]] + n[i[k + 2]]) <= 0) wrong++;
        }
        return wrong;
    }

    /// <summary>
    /// The order matters: the lengths and index range are checked before FacesAgainstNormals uses
    /// them to look up vertices and normals. Texture coordinates and colours may be absent, but if
    /// present there must be one for each vertex.
    /// </summary>
    public static void AssertWellFormed(Mesh mesh)
    {
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.True(mesh.Indices.Length % 3 == 0, $"{mesh.Name}: indices are not in threes");
        Assert.True(mesh.Vertices.Length < 65535, $"{mesh.Name} has {mesh.Vertices.Length} vertices");
        Assert.All(mesh.Indices, index => Assert.InRange(index, 0, mesh.Vertices.Length - 1));
        Assert.True(mesh.Uvs.Length == 0 || mesh.Uvs.Length == mesh.Vertices.Length, $"{mesh.Name}: texture coordinates do not match the vertices");
        Assert.True(mesh.Colors.Length == 0 || mesh.Colors.Length == mesh.Vertices.Length, $"{mesh.Name}: colours do not match the vertices");
        Assert.All(mesh.Normals, normal => Assert.InRange(normal.Length(), 0.99f, 1.01f));
        Assert.True(FacesAgainstNormals(mesh) == 0, $"{mesh.Name}: {FacesAgainstNormals(mesh)} faces are wound against their normals");
    }

    /// <summary>World-space bounds of a mesh drawn with a transform.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(Mesh mesh, Matrix4x4 localToWorld)
    {
        // Starting from the opposite extremes lets the first vertex set both bounds; a mesh
        // without vertices would return a minimum above its maximum. Transforming the vertices
        // themselves keeps the bounds tight under rotation.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Vertices)
        {
            var w = Vector3.Transform(p, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>The nearest triangle a ray meets among the meshes, with that triangle's winding normal.</summary>
    public static (Vector3 Point, Vector3 Normal)? FirstHit(IEnumerable<Mesh> meshes, Vector3 origin, Vector3 direction)
    {
        // The Möller–Trumbore test: u and w are the hit's weights along the two edges, and t is
        // the distance in lengths of direction. Null comes back when nothing is met.
        var best = float.MaxValue;
        (Vector3, Vector3)? found = null;
        foreach (var mesh in meshes)
        {
            var v = mesh.Vertices;
            var i = mesh.Indices;
            for (var k = 0; k < i.Length; k += 3)
            {
                var a = v[i[k]];
                var e1 = v[i[k + 1]] - a;
                var e2 = v[i[k + 2]] - a;
                var p = Vector3.Cross(direction, e2);
                var det = Vector3.Dot(e1, p);
                // A determinant near zero means the ray runs parallel to the triangle. The
                // absolute value lets triangles seen from behind count as hits, so a caller can
                // notice that they face away.
                if (MathF.Abs(det) < 1e-12f) continue;
                var s = origin - a;
                var u = Vector3.Dot(s, p) / det;
                if (u < 0 || u > 1) continue;
                var q = Vector3.Cross(s, e1);
                var w = Vector3.Dot(direction, q) / det;
                if (w < 0 || u + w > 1) continue;
                var t = Vector3.Dot(e2, q) / det;
                // Drops hits behind or right at the origin and those no nearer than the best so
                // far.
                if (t <= 1e-5f || t >= best) continue;
                best = t;
                found = (origin + direction * t, Vector3.Normalize(Vector3.Cross(e1, e2)));
            }
        }
        return found;
    }
}
