using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>What the driver's view looks at: dashboard, steering wheel and seats, inside the glasshouse.</summary>
internal static class InteriorParts
{
    public static readonly Color Dash = new(0.2f, 0.19f, 0.19f);
    public static readonly Color Seat = new(0.22f, 0.21f, 0.21f);
    public static readonly Color Floor = new(0.09f, 0.09f, 0.1f);

    /// <summary>The z of the inside of the windscreen at a height.</summary>
    private static float WindscreenZ(VehicleLayout l, float y)
    {
        var run = Glazing.OutwardRun(l, l.Style.WindscreenCorner);
        var (a, b) = (run[0], run[^1]);
        var t = MathF.Abs(b.Y - a.Y) < 1e-4f ? 0 : Math.Clamp((y - a.Y) / (b.Y - a.Y), 0, 1);
        return a.X + (b.X - a.X) * t + 0.05f;
    }

    /// <summary>
    /// The body is solid up to its waist, so the cabin's floor is laid on the waist: what the
    /// driver sees over is the dashboard's top and the steering wheel's upper half.
    /// </summary>
    public static float FloorHeight(VehicleLayout l, float fromZ, float toZ) =>
        Enumerable.Range(0, 9).Max(i => l.TopAt(fromZ + (toZ - fromZ) * i / 8)) + 0.012f;

    /// <summary>Where the driver's eyes are: the style's place, but at least a head's height above the cabin floor.</summary>
    public static Vector3 Eye(VehicleLayout l)
    {
        var (s, v) = l.Style.DriverEye;
        var z = l.Z(s);
        var floor = FloorHeight(l, z - 0.62f, z + 0.35f);
        return new Vector3(-l.HalfWidth * 0.42f, Math.Max(l.Y(v), floor + 0.3f), z);
    }

    public static void Add(VehicleLayout l, MeshBuilder interior, Vector3 eye)
    {
        var width = 2 * (l.CabinHalfWidth - l.Style.CabinBevel - 0.03f);
        var floor = FloorHeight(l, eye.Z - 0.62f, eye.Z + 0.35f);
        var top = floor + 0.1f;
        var front = WindscreenZ(l, top + 0.03f) + 0.06f;
        var back = Math.Max(eye.Z - 0.62f, front + 0.18f);
        var rear = (Polygon2D.SpanAtY(l.Cabin, floor + 0.05f)?.Max ?? eye.Z + 1) - l.Style.CabinBevel - 0.02f;

        interior.Color = Floor;
        interior.AddBox(new Vector3(0, floor - 0.05f, (back + rear) / 2), new Vector3(width, 0.1f, rear - back), 0.02f);
        interior.Color = Dash;
        interior.AddBox(new Vector3(0, top - 0.1f, (front + back) / 2), new Vector3(width, 0.2f, back - front), 0.05f);
        interior.Color = new Color(0.06f, 0.06f, 0.07f);
        interior.AddBox(new Vector3(eye.X, top + 0.02f, back - 0.08f), new Vector3(0.34f, 0.06f, 0.16f), 0.025f);

        var wheelCentre = new Vector3(eye.X, floor + 0.08f, Math.Max(Math.Min(back + 0.16f, eye.Z - 0.42f), back + 0.1f));
        var column = Vector3.Normalize(new Vector3(0, 0.5f, 1));
        interior.Color = new Color(0.07f, 0.07f, 0.075f);
        interior.AddTorus(wheelCentre, column, 0.18f, 0.018f, 36, 8);
        interior.AddCylinder(wheelCentre - column * 0.02f, -column, 0.05f, 0.2f, 12);
        var (a, b) = MeshBuilder.Perpendiculars(column);
        foreach (var angle in new[] { 0f, 180f, 270f })
        {
            var r = angle * MathF.PI / 180;
            var dir = a * MathF.Cos(r) + b * MathF.Sin(r);
            interior.AddBox(wheelCentre + dir * 0.09f, new Vector3(0.03f), 0.01f);
            interior.AddBox(wheelCentre + dir * 0.05f, new Vector3(0.03f), 0.01f);
        }

        interior.Color = Seat;
        foreach (var x in new[] { eye.X, -eye.X })
        {
            var backTop = eye.Y - 0.12f;
            interior.AddBox(new Vector3(x, (floor + backTop) / 2, eye.Z + 0.3f), new Vector3(0.5f, backTop - floor, 0.12f), 0.05f);
            interior.AddBox(new Vector3(x, eye.Y - 0.02f, eye.Z + 0.32f), new Vector3(0.26f, 0.15f, 0.1f), 0.04f);
        }
    }
}
