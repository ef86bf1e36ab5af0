/*
 * Builds simple solids with MeshBuilder and compares the finished meshes with what geometry
 * predicts. Each shape test adds shapes, calls ToMesh, passes the result to
 * MeshChecks.AssertWellFormed and then measures volume, bounds or normals. Curved shapes are made
 * of flat facets and come out slightly smaller than the ideal solid, so their volumes are checked
 * against a range whose upper end is the exact formula.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;

namespace Trundex.Content.Tests;

public class MeshBuilderTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_closed_box_faces_outwards_and_encloses_its_volume(float rounding)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), rounding);
        var mesh = b.ToMesh("box");

        MeshChecks.AssertWellFormed(mesh);
        var centre = new Vector3(1, 2, 3);
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (var k = 0; k < i.Length; k += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. In a convex box centred on centre, that must be the side away
            // from the centre.
            var face = Vector3.Cross(v[i[k + 1]] - v[i[k]], v[i[k + 2]] - v[i[k]]);
            // Triangles with almost no area have no dependable direction, so they are passed over.
            if (face.Length() < 1e-7f) continue;
            var middle = (v[i[k]] + v[i[k + 1]] + v[i[k + 2]]) / 3;
            Assert.True(Vector3.Dot(face, middle - centre) > 0, $"triangle {k / 3} faces inwards");
        }
        // Rounding the edges takes away a little of the full 1 m³ (about 3% here).
        var full = 2 * 1 * 0.5f;
        // Sharp edges must give 1 m³ to within 0.1%; rounded ones may lose up to 7%.
        Assert.InRange(MeshChecks.SignedVolume(mesh), full * (rounding > 0 ? 0.93f : 0.999f), full * 1.001f);
    }

    [Fact]
    public void A_concave_outline_extrudes_into_a_closed_outward_prism()
    {
        // An L of 0.75 m² pushed 2 m, rounded at both ends.
        var outline = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, 1) };
        var b = new MeshBuilder();
        b.AddExtrusionAlongX(outline, -1, 1);
        var sharp = b.ToMesh("sharp");
        var rounded = new MeshBuilder();
        // The outline is given in reverse, so this also shows that a clockwise outline still
        // yields outward faces.
        rounded.AddExtrusionAlongX(outline.Reverse().ToArray(), -1, 1, bevel: 0.05f, bevelSteps: 3);
        var soft = rounded.ToMesh("rounded");

        MeshChecks.AssertWellFormed(sharp);
        MeshChecks.AssertWellFormed(soft);
        // 0.75 m² times the 2 m from -1 to 1 gives 1.5 m³; the bevelled one below must be smaller,
        // having lost its end edges.
        Assert.Equal(1.5f, MeshChecks.SignedVolume(sharp), 3);
        Assert.InRange(MeshChecks.SignedVolume(soft), 1.4f, 1.5f);
        Assert.Equal(new Vector3(-1, 0, 0), sharp.BoundsMin);
        Assert.Equal(new Vector3(1, 1, 1), sharp.BoundsMax);
    }

    [Fact]
    public void Solids_of_revolution_face_outwards()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, Axis.X, 0.5f, 2, 64);
        var cylinder = b.ToMesh("cylinder");
        var s = new MeshBuilder();
        s.AddSphere(Vector3.One, 1, 48, 24);
        var sphere = s.ToMesh("sphere");
        var t = new MeshBuilder();
        t.AddTorus(Vector3.Zero, Axis.Y, 1, 0.25f, 64, 24);
        var torus = t.ToMesh("torus");

        foreach (var mesh in new[] { cylinder, sphere, torus }) MeshChecks.AssertWellFormed(mesh);
        // The exact volumes are πr²h for the cylinder, 4/3πr³ for the sphere and 2π²Rr² for the
        // torus, where 0.0625 is the tube radius 0.25 squared.
        Assert.InRange(MeshChecks.SignedVolume(cylinder), 0.99f * MathF.PI * 0.25f * 2, MathF.PI * 0.25f * 2);
        Assert.InRange(MeshChecks.SignedVolume(sphere), 0.98f * 4 / 3f * MathF.PI, 4 / 3f * MathF.PI);
        Assert.InRange(MeshChecks.SignedVolume(torus), 0.97f * 2 * MathF.PI * MathF.PI * 0.0625f, 2 * MathF.PI * MathF.PI * 0.0625f);
    }

    [Fact]
    public void A_mirrored_copy_still_faces_outwards()
    {
        var part = new MeshBuilder();
        part.AddBox(new Vector3(1, 0, 0), new Vector3(1, 1, 1), 0.1f);
        var both = new MeshBuilder();
        both.Append(part);
        // A negative scale turns the winding over, so Append has to turn the triangles back. If it
        // did not, this copy's volume would count as negative and cancel the first one's.
        both.Append(part, Matrix4x4.CreateScale(-1, 1, 1));
        var mesh = both.ToMesh("pair");

        MeshChecks.AssertWellFormed(mesh);
        // The box spans 0.5 to 1.5 along X, so its mirror image reaches -1.5. Two boxes of 1 m³,
        // less their rounding, stay just under 2.
        Assert.Equal(-1.5f, mesh.BoundsMin.X, 4);
        Assert.InRange(MeshChecks.SignedVolume(mesh), 1.9f, 2f);
    }

    [Fact]
    public void Bending_carries_the_normals_along()
    {
        // A unit sphere squashed to half height: its normals must lean as an ellipsoid's do.
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1, 32, 16);
        b.Deform(p => p with { Y = p.Y * 0.5f });
        var mesh = b.ToMesh("squashed");

        MeshChecks.AssertWellFormed(mesh);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            // The squashed surface satisfies x² + 4y² + z² = 1, and its gradient (x, 4y, z) gives
            // the outward direction. Normals that were merely left alone or scaled with the points
            // would miss it.
            var expected = Vector3.Normalize(new Vector3(p.X, p.Y * 4, p.Z));
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"vertex {i} at {p} has normal {mesh.Normals[i]}, expected {expected}");
        }
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_refused()
    {
        // Spheres are added until the count passes the limit, so the test holds whatever
        // MaxVertices is. Adding must not fail; the refusal comes from ToMesh and names the mesh.
        var b = new MeshBuilder();
        while (b.VertexCount <= MeshBuilder.MaxVertices) b.AddSphere(Vector3.Zero, 1, 64, 32);

        var fault = Assert.Throws<InvalidOperationException>(() => b.ToMesh("huge"));
        Assert.Contains("huge", fault.Message);
    }
}
