using System.Numerics;
using Trundex.Content.Geometry;

namespace Trundex.Content.Vehicles;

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
        foreach (var p in style.Cabin) cabin.Corner(Z(p.S), Y(p.V), Rounding(p.Radius, style.CabinBevel));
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

    /// <summary>Radius of the rounding where an arch meets the underside.</summary>
    public float ArchFootRadius => Style.BodyBevel + 0.03f;

    /// <summary>Where the arch proper ends and the rounding down to the underside begins: degrees below the horizontal.</summary>
    public float ArchFootDegrees
    {
        get
        {
            var (foot, _) = ArchFoot();
            return MathF.Atan2(foot.Y, foot.X) * 180 / MathF.PI;
        }
    }

    /// <summary>
    /// The rear foot of an arch centred at the origin: the centre of the rounding circle (radius
    /// <see cref="ArchFootRadius"/>) touching both the underside and the arch, and the direction
    /// from the arch's centre to where they touch.
    /// </summary>
    private (Vector2 Direction, Vector2 Centre) ArchFoot()
    {
        var rf = ArchFootRadius;
        var height = Style.Clearance + rf - Spec.WheelRadius;
        var reach = ArchRadius + rf;
        var dz = MathF.Sqrt(Math.Max(0, reach * reach - height * height));
        var centre = new Vector2(dz, height);
        return (Vector2.Normalize(centre), centre);
    }

    /// <summary>A corner rounded by less than the bevel would fold over when bevelled: round it more.</summary>
    private static float Rounding(float radius, float bevel) => radius <= 0 ? 0 : Math.Max(radius, bevel + 0.015f);

    /// <summary>The style's outline with its first and last corners (the bottom of nose and tail) on the underside, then the arches.</summary>
    private List<Vector2> BuildLower()
    {
        var outline = new RoundedOutline();
        var last = Style.Lower.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var p = Style.Lower[i];
            var y = i == 0 || i == last ? Style.Clearance : Y(p.V);
            outline.Corner(Z(p.S), y, Rounding(p.Radius, Style.BodyBevel));
        }
        AddArch(outline, Spec.RearAxleZ);
        AddArch(outline, Spec.FrontAxleZ);
        return outline.Points();
    }

    /// <summary>The arch, walked from its rear foot over the top to its front foot, each foot rounded into the underside.</summary>
    private void AddArch(RoundedOutline outline, float axleZ)
    {
        var centre = new Vector2(axleZ, Spec.WheelRadius);
        var (direction, footCentre) = ArchFoot();
        var rf = ArchFootRadius;
        var rear = centre + footCentre;
        var front = centre + footCentre with { X = -footCentre.X };
        var inward = MathF.Atan2(-direction.Y, -direction.X) * 180 / MathF.PI;
        var foot = ArchFootDegrees;
        outline.Arc(rear, rf, -90, inward - 360);
        outline.Arc(centre, ArchRadius, foot, 180 - foot);
        outline.Arc(front, rf, 180 - inward, -90);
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
