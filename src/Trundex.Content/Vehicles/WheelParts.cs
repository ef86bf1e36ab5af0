using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// A wheel about its centre, its axle along X and its outer face towards +X: a tyre with rounded
/// shoulders, grooves and tread blocks, and a rim with a dished face, spokes, a hub and wheel nuts.
/// </summary>
internal static class WheelParts
{
    private const int Segments = 40;

    public static MeshBuilder Tyre(float radius, float width)
    {
        var b = new MeshBuilder { Color = new Color(0.11f, 0.11f, 0.115f) };
        var rim = RimRadius(radius);
        var half = width / 2;
        var depth = 0.009f;
        var tread = radius - depth;
        var shoulder = Math.Min(0.035f, width * 0.18f);
        var grooveHalf = 0.006f;
        // Walk the section from the inner bead, out over the tread, back to the outer bead.
        var profile = new List<Vector2>
        {
            new(rim - 0.005f, -half + 0.012f),
            new(rim + 0.02f, -half),
            new(rim + (tread - rim) * 0.55f, -half - 0.006f),
            new(tread - shoulder * 0.6f, -half + 0.002f),
            new(tread - 0.006f, -half + shoulder * 0.45f),
            new(tread, -half + shoulder),
            new(tread, -width * 0.16f - grooveHalf),
            new(tread - 0.006f, -width * 0.16f - grooveHalf * 0.5f),
            new(tread - 0.006f, -width * 0.16f + grooveHalf * 0.5f),
            new(tread, -width * 0.16f + grooveHalf),
            new(tread, width * 0.16f - grooveHalf),
            new(tread - 0.006f, width * 0.16f - grooveHalf * 0.5f),
            new(tread - 0.006f, width * 0.16f + grooveHalf * 0.5f),
            new(tread, width * 0.16f + grooveHalf),
            new(tread, half - shoulder),
            new(tread - 0.006f, half - shoulder * 0.45f),
            new(tread - shoulder * 0.6f, half - 0.002f),
            new(rim + (tread - rim) * 0.55f, half + 0.006f),
            new(rim + 0.02f, half),
            new(rim - 0.005f, half - 0.012f),
        };
        b.AddLathe(profile, Vector3.Zero, Axis.X, Segments, creaseDegrees: 50);

        // Tread blocks in two staggered rows, their outer corners just reaching the full radius.
        const int blocks = 36;
        var pitch = 2 * MathF.PI / blocks;
        var span = pitch * 0.72f;
        var top = radius * MathF.Cos(span / 2);
        var chord = 2 * radius * MathF.Sin(span / 2);
        var rowWidth = half - shoulder - width * 0.16f - grooveHalf;
        foreach (var (row, offset) in new[] { (-1f, 0f), (1f, 0.5f) })
        {
            var x = row * (width * 0.16f + grooveHalf + rowWidth / 2);
            for (var i = 0; i < blocks; i++)
            {
                var angle = (i + offset) * pitch;
                var turn = Quaternion.CreateFromAxisAngle(Axis.X, angle);
                var centre = Vector3.Transform(new Vector3(x, (top + tread - 0.003f) / 2, 0), turn);
                b.AddBox(centre, new Vector3(rowWidth, top - tread + 0.003f, chord), 0, turn);
            }
        }
        return b;
    }

    public static MeshBuilder Rim(float radius, float width, int spokes)
    {
        var b = new MeshBuilder { Color = new Color(0.78f, 0.79f, 0.81f) };
        var rim = RimRadius(radius);
        var half = width / 2;
        var face = half - 0.03f;

        // Barrel and outer lip.
        var lip = new List<Vector2>
        {
            new(rim - 0.012f, face + 0.012f), new(rim + 0.01f, face + 0.014f), new(rim + 0.012f, face + 0.004f),
            new(rim - 0.002f, face - 0.01f), new(rim - 0.006f, -half + 0.02f), new(rim - 0.016f, -half + 0.02f),
            new(rim - 0.016f, face - 0.012f),
        };
        lip.Reverse();
        b.AddLathe(lip, Vector3.Zero, Axis.X, Segments, 40, closed: true);

        // The dark dish behind the spokes, and a brake disc deeper in.
        b.Color = new Color(0.16f, 0.16f, 0.17f);
        b.AddCylinder(new Vector3(face - 0.045f, 0, 0), Axis.X, rim - 0.012f, 0.01f, Segments);
        b.Color = new Color(0.42f, 0.42f, 0.43f);
        b.AddCylinder(new Vector3(face - 0.085f, 0, 0), Axis.X, rim * 0.78f, 0.022f, Segments);

        // Spokes: tapered bars from the hub to the lip, slightly dished.
        b.Color = new Color(0.8f, 0.81f, 0.83f);
        var hub = rim * 0.24f;
        for (var i = 0; i < spokes; i++)
        {
            var angle = 2 * MathF.PI * i / spokes;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X);
            var outline = new List<Vector2>
            {
                dir * hub * 0.8f - side * 0.022f, dir * (rim - 0.008f) - side * 0.032f,
                dir * (rim - 0.008f) + side * 0.032f, dir * hub * 0.8f + side * 0.022f,
            };
            var spoke = new MeshBuilder { Color = b.Color };
            spoke.AddExtrusion(outline, Axis.Y, Axis.Z, face - 0.04f, face - 0.004f, 0.008f, 2);
            spoke.Deform(p => p with { X = p.X - 0.02f * Square(new Vector2(p.Y, p.Z).Length() / rim) });
            b.Append(spoke);
        }

        // Hub cap and wheel nuts.
        b.AddRoundedCylinder(new Vector3(face - 0.04f, 0, 0), Axis.X, hub, 0.044f, 0.015f, 28);
        b.Color = new Color(0.3f, 0.3f, 0.32f);
        b.AddRoundedCylinder(new Vector3(face, 0, 0), Axis.X, hub * 0.45f, 0.01f, 0.004f, 20);
        b.Color = new Color(0.62f, 0.62f, 0.64f);
        for (var i = 0; i < 5; i++)
        {
            var angle = 2 * MathF.PI * (i + 0.5f) / 5;
            var at = new Vector3(face + 0.002f, MathF.Cos(angle) * hub * 0.68f, MathF.Sin(angle) * hub * 0.68f);
            b.AddCylinder(at, Axis.X, 0.011f, 0.01f, 8);
        }
        return b;
    }

    /// <summary>The rim's radius for a tyre: a fairly low-profile sidewall.</summary>
    public static float RimRadius(float tyreRadius) => tyreRadius * 0.68f;

    private static float Square(float t) => t * t;
}
