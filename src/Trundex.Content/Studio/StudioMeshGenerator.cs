/*
 * Builds the showroom's five meshes from fixed measurements, with the podium's top at y = 0 and
 * all else placed around that. Generate is the way in: each private method fills its own
 * MeshBuilder, which is then turned into a named mesh, so the methods share constants but no
 * mutable state and can run in any order. The meshes have to agree at their edges: the rim's
 * profile ends where the top disc ends, and the backdrop's floor lies at the height of the rim's
 * lower edge. StudioFactory hangs the results on scene objects and gives them materials.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Studio;

/// <summary>Makes the showroom's podium and backdrop. Pure and thread-safe.</summary>
public static class StudioMeshGenerator
{
    public const float PodiumRadius = 3.3f;
    /// <summary>
    /// Sets both the rim's lower edge and the backdrop's floor at y = -0.12, so changing it moves
    /// the two together and leaves no gap.
    /// </summary>
    public const float PodiumHeight = 0.12f;
    /// <summary>
    /// Metres per texture repeat: a point at x = 3 gets u = 1.5.
    /// </summary>
    public const float TopTile = 2f;

    public static StudioMeshes Generate() => new()
    {
        PodiumTop = Top().ToMesh("Podium Top"),
        PodiumSide = Side().ToMesh("Podium Side"),
        PodiumGlow = Glow().ToMesh("Podium Glow"),
        Backdrop = Backdrop().ToMesh("Studio Backdrop"),
        Spot = Spot().ToMesh("Floor Spot"),
    };

    private static MeshBuilder Spot()
    {
        var b = new MeshBuilder();
        // Lifted 3 mm so that it doesn't flicker against a surface at y = 0. StudioFactory scales
        // only X and Z by the radius, so the lift stays 3 mm at any size.
        const float y = 0.003f;
        b.AddFlatQuad(new Vector3(-1, y, 1), new Vector3(1, y, 1), new Vector3(1, y, -1), new Vector3(-1, y, -1));
        return b;
    }

    /// <summary>A flat disc in rings, so the texture lies flat and lights fall off across it.</summary>
    private static MeshBuilder Top()
    {
        const int segments = 96;
        const int rings = 8;
        var b = new MeshBuilder();
        // Stops 3 cm short of the rim, at 3.27 m, which is where the rounded edge made in Side
        // reaches y = 0.
        var r = PodiumRadius - 0.03f;
        var centre = b.AddVertex(Vector3.Zero, Axis.Y, new Vector2(0.5f, 0.5f));
        // Holds the vertex indices of the ring inside the current one. Its initial zeros are never
        // read, because the first ring joins to the centre vertex instead.
        var previous = new int[segments];
        for (var ring = 1; ring <= rings; ring++)
        {
            var current = new int[segments];
            var radius = r * ring / rings;
            for (var k = 0; k < segments; k++)
            {
                var a = 2 * MathF.PI * k / segments;
                var p = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
                // The coordinates come straight from the position, so they run on across the last
                // segment and the ring needs no doubled seam vertices.
                current[k] = b.AddVertex(p, Axis.Y, new Vector2(p.X, p.Z) / TopTile);
            }
            for (var k = 0; k < segments; k++)
            {
                // Wraps the last segment (95) back to vertex 0 to close the ring.
                var next = (k + 1) % segments;
                // Going round from +X towards +Z is clockwise seen from above, so the faces run the other way.
                if (ring == 1) b.AddTriangle(centre, current[next], current[k]);
                else b.AddQuad(previous[k], previous[next], current[next], current[k]);
            }
            previous = current;
        }
        return b;
    }

    private static MeshBuilder Side()
    {
        var b = new MeshBuilder { Color = new Color(0.1f, 0.1f, 0.11f) };
        var r = PodiumRadius;
        var profile = new List<Vector2> { new(r - 0.1f, -PodiumHeight), new(r, -PodiumHeight) };
        // A quarter circle from (3.3, -0.03) up and in to (3.27, 0), meeting the edge of the top
        // disc. The lathe's 96 steps match the disc's 96 segments.
        profile.AddRange(Polygon2D.Arc(new Vector2(r - 0.03f, -0.03f), 0.03f, 0, 90, 4));
        b.AddLathe(Polygon2D.RemoveNearDuplicates(profile), Vector3.Zero, Axis.Y, 96);
        return b;
    }

    private static MeshBuilder Glow()
    {
        var b = new MeshBuilder();
        // Stands 4 mm outside the rim so the band isn't hidden by it, while its inner edge, 1 cm
        // further in, is sunk 6 mm into the rim.
        var r = PodiumRadius + 0.004f;
        var band = new List<Vector2> { new(r - 0.01f, -0.085f), new(r, -0.085f), new(r, -0.07f), new(r - 0.01f, -0.07f) };
        b.AddLathe(band, Vector3.Zero, Axis.Y, 96, creaseDegrees: 30, closed: true);
        return b;
    }

    /// <summary>A sheet 60 m across: floor from the front, a 4 m curve, then the wall up to 14 m, in strips about a metre wide.</summary>
    private static MeshBuilder Backdrop()
    {
        var b = new MeshBuilder();
        const float back = -9f;
        const float radius = 4f;
        var y0 = -PodiumHeight;
        // The side profile as (z, y) pairs: floor points from z = 16 to -4, the curve from (-5,
        // -0.12) to (-9, 3.88), then wall points each metre from 4.88 to 13.88.
        var line = new List<Vector2>();
        for (var z = 16f; z > back + radius; z -= 1f) line.Add(new Vector2(z, y0));
        line.AddRange(Polygon2D.Arc(new Vector2(back + radius, y0 + radius), radius, -90, -180, 12));
        for (var y = y0 + radius + 1f; y <= 14f; y += 1f) line.Add(new Vector2(back, y));
        var strip = new MeshBuilder();
        strip.AddSheet(Polygon2D.RemoveNearDuplicates(line), Axis.Z, Axis.Y, -1f, 1f);
        // Thirty copies of the 2 m strip, centred from x = -29 to 29, cover -30 to 30 without
        // overlap.
        for (var x = -30f; x < 30f; x += 2f) b.Append(strip, Matrix4x4.CreateTranslation(x + 1f, 0, 0));
        // Has to follow the appending, since the shade depends on each vertex's final x; a strip
        // coloured beforehand would repeat the same shade in each copy.
        b.Recolor(p =>
        {
            var lift = Math.Clamp((p.Y - y0) / 6f, 0, 1);
            var near = Math.Clamp(1 - new Vector2(p.X, p.Z).Length() / 14f, 0, 1);
            // On the floor at the middle v is 0.2 + 0 + 0.1 = 0.3. On the wall 5.88 m up at x = 0,
            // it is 0.2 + 0.16 + about 0.036, so nearly 0.4. Floor more than 14 m out stays at
            // 0.2.
            var v = 0.2f + 0.16f * lift + 0.1f * near;
            return new Color(v, v * 1.02f, v * 1.08f);
        });
        return b;
    }
}
