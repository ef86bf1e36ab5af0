/*
 * Appends simple coloured solids to the caller's mesh builder, placed from the driver's eye point
 * and the cabin's measurements. Z grows towards the tail, so a larger z lies further back from the
 * windscreen. The builder's colour is set before each group of parts that uses it.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.App.Content;

/// <summary>What the driver's view looks at: dashboard, steering wheel and seats, inside the glasshouse.</summary>
internal static class InteriorParts
{
    public static readonly Color Dash = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Seat = new(0.22f, 0.21f, 0.21f);

    /// <summary>The z of the inside of the windscreen at a height.</summary>
    private static float WindscreenZ(VehicleLayout l, float y)
    {
        var run = Glazing.OutwardRun(l, l.Style.WindscreenCorner);
        var (a, b) = (run[0], run[^1]);
        // Heights beyond the run clamp to its nearer end, and a nearly level run takes its first
        // point instead of dividing by almost zero.
        var t = MathF.Abs(b.Y - a.Y) < 1e-4f ? 0 : Math.Clamp((y - a.Y) / (b.Y - a.Y), 0, 1);
        return a.X + (b.X - a.X) * t + 0.05f;
    }

    public static void Add(VehicleLayout l, MeshBuilder interior, Vector3 eye)
    {
        var width = 2 * (l.CabinHalfWidth - l.Style.CabinBevel - 0.03f);
        var dashY = l.WaistY + 0.02f;
        // The larger z wins: with the eye at 0.2 the dash wants -0.75, but glass at -0.8 pushes it
        // back to -0.62.
        var dashZ = Math.Max(WindscreenZ(l, dashY + 0.1f) + 0.18f, eye.Z - 0.95f);
        interior.Color = Dash;
        interior.AddBox(new Vector3(0, dashY, dashZ + 0.1f), new Vector3(width, 0.2f, 0.5f), 0.06f);
        interior.Color = new Color(0.05f, 0.05f, 0.06f);
        interior.AddBox(new Vector3(eye.X, dashY + 0.11f, dashZ + 0.28f), new Vector3(0.32f, 0.05f, 0.12f), 0.02f);

        var wheelY = eye.Y - 0.36f;
        // Glass is measured 0.2 above the hub because the rim reaches 0.198 up at most.
        var wheelCentre = new Vector3(eye.X, wheelY, Math.Max(eye.Z - 0.5f, WindscreenZ(l, wheelY + 0.2f) + 0.12f));
        var column = Vector3.Normalize(new Vector3(0, 0.45f, 1));
        interior.Color = new Color(0.07f, 0.07f, 0.075f);
        interior.AddTorus(wheelCentre, column, 0.18f, 0.018f, 36, 8);
        interior.AddCylinder(wheelCentre - column * 0.02f, -column, 0.05f, 0.3f, 12);
        // Both vectors are perpendicular to the column, so the spokes lie in the rim's plane.
        var (a, b) = MeshBuilder.Perpendiculars(column);
        foreach (var angle in new[] { 0f, 180f, 270f })
        {
            var r = angle * MathF.PI / 180;
            var dir = a * MathF.Cos(r) + b * MathF.Sin(r);
            interior.AddBox(wheelCentre + dir * 0.09f, new Vector3(0.03f), 0.01f);
            interior.AddBox(wheelCentre + dir * 0.05f, new Vector3(0.03f), 0.01f);
        }

        interior.Color = Seat;
        // Mirrored about the centre line: an eye at x 0.35 puts seats at 0.35 and -0.35.
        foreach (var x in new[] { eye.X, -eye.X })
        {
            interior.AddBox(new Vector3(x, eye.Y - 0.62f, eye.Z + 0.05f), new Vector3(0.5f, 0.12f, 0.5f), 0.05f);
            interior.AddBox(new Vector3(x, eye.Y - 0.3f, eye.Z + 0.3f), new Vector3(0.5f, 0.62f, 0.12f), 0.05f);
            interior.AddBox(new Vector3(x, eye.Y + 0.08f, eye.Z + 0.32f), new Vector3(0.26f, 0.16f, 0.1f), 0.04f);
        }
    }
}
