using System.Numerics;

namespace Trundex.App.Content;

/// <summary>
/// A body style worked out for one vehicle's sizes, in metres: the side outlines, the outlines
/// of the flat body sides (inside the rounded edges), the waist and roof heights, and the
/// bending that rounds the nose and the tail in plan view and leans the glasshouse inwards.
/// </summary>
internal sealed class VehicleLayout
{
    public VehicleLayout(VehicleSpec spec, BodyStyle style)
    {
        Spec = spec;
        Style = style;
        HalfWidth = spec.Width / 2;
        ArchRadius = spec.WheelRadius + 0.055f;
        CabinHalfWidth = HalfWidth * style.CabinWidth;

        Lower = Polygon2D.CounterClockwise(BuildLower());
        WaistY = LowestTopAlongDoors();
        LowerSide = Polygon2D.Offset(Lower, -style.BodyBevel);

        var cabin = new RoundedOutline();
        foreach (var p in style.Cabin) cabin.Corner(Z(p.S), Y(p.V), p.Radius);
        var (cabinPoints, tangents) = cabin.Build();
        Cabin = Polygon2D.CounterClockwise(cabinPoints);
        CabinTangents = tangents;
        CabinSide = Polygon2D.Offset(Cabin, -style.CabinBevel);
        RoofY = Cabin.Max(p => p.Y);
    }

    public VehicleSpec Spec { get; }

    public BodyStyle Style { get; }

    public float HalfWidth { get; }

    public float CabinHalfWidth { get; }

    public float ArchRadius { get; }

    public float WaistY { get; }

    public float RoofY { get; }

    /// <summary>Side outline of the lower body, counter-clockwise in (z, y).</summary>
    public List<Vector2> Lower { get; }

    /// <summary>The flat part of the lower body's side, inside its rounded edges.</summary>
    public List<Vector2> LowerSide { get; }

    public List<Vector2> Cabin { get; }

    public List<(Vector2 In, Vector2 Out)> CabinTangents { get; }

    public List<Vector2> CabinSide { get; }

    public float Z(float s) => Spec.NoseZ + s * Spec.Length;

    public float Y(float v) => v * Spec.Height;

    /// <summary>Top of the sills: doors end here, the rocker panel is below.</summary>
    public float SillY => Style.Clearance + Style.BodyBevel + 0.07f;

    /// <summary>Height of the lower body's top at z.</summary>
    public float TopAt(float z) => Polygon2D.SpanAtX(Lower, z)?.Max ?? WaistY;

    private float LowestTopAlongDoors()
    {
        var doors = Style.Doors;
        if (doors.Length == 0) return Y(0.6f);
        var z0 = Z(doors.Min(d => d.FrontS));
        var z1 = Z(doors.Max(d => d.RearS));
        var lowest = float.MaxValue;
        for (var i = 0; i <= 16; i++)
            lowest = Math.Min(lowest, Polygon2D.SpanAtX(Lower, z0 + (z1 - z0) * i / 16)?.Max ?? lowest);
        return lowest;
    }

    public IEnumerable<float> AxleZs => new[] { Spec.FrontAxleZ, Spec.RearAxleZ };

    /// <summary>The arch's ends on the underside: its angle below the horizontal, in degrees.</summary>
    public float ArchFootDegrees => MathF.Asin(Math.Clamp((Style.Clearance - Spec.WheelRadius) / ArchRadius, -1, 1)) * 180 / MathF.PI;

    private List<Vector2> BuildLower()
    {
        var outline = new RoundedOutline();
        foreach (var p in Style.Lower) outline.Corner(Z(p.S), Y(p.V), p.Radius);
        var foot = ArchFootDegrees;
        var c = Style.Clearance;
        outline.Corner(Spec.TailZ - 0.14f, c, 0.1f);
        outline.Arc(new Vector2(Spec.RearAxleZ, Spec.WheelRadius), ArchRadius, foot, 180 - foot);
        outline.Arc(new Vector2(Spec.FrontAxleZ, Spec.WheelRadius), ArchRadius, foot, 180 - foot);
        outline.Corner(Spec.NoseZ + 0.14f, c, 0.1f);
        return outline.Points();
    }

    /// <summary>Rounds the nose and the tail in plan view: the corners come in and are drawn back.</summary>
    public Vector3 Bend(Vector3 p)
    {
        var side = Math.Clamp(p.X / HalfWidth, -1.2f, 1.2f);
        var front = Spec.FrontAxleZ + 0.05f;
        if (p.Z < front)
        {
            var f = Square((front - p.Z) / (front - Spec.NoseZ));
            return new Vector3(p.X * (1 - Style.NoseNarrow * f), p.Y, p.Z + Style.NosePull * f * side * side);
        }
        var rear = Spec.RearAxleZ;
        if (p.Z > rear)
        {
            var f = Square((p.Z - rear) / (Spec.TailZ - rear));
            return new Vector3(p.X * (1 - Style.TailNarrow * f), p.Y, p.Z - Style.TailPull * f * side * side);
        }
        return p;
    }

    /// <summary>Leans the glasshouse's sides in towards the roof, then bends it like the body.</summary>
    public Vector3 BendCabin(Vector3 p)
    {
        var rise = Math.Clamp((p.Y - WaistY) / Math.Max(0.1f, RoofY - WaistY), 0, 1.1f);
        return Bend(new Vector3(p.X * (1 - Style.Tumblehome * rise), p.Y, p.Z));
    }

    private static float Square(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t;
    }
}
