/*
 * Adds a vehicle's outer shell to two builders owned by the caller, one for painted parts and one
 * for unpainted trim. Add is the way in: it lays down the lower body and glasshouse, then the
 * arches and bumpers, then whatever extras the style asks for. Each part starts as a side outline
 * in (z, y), with z growing towards the tail, is extruded across the width and is then bent. Parts
 * on the lower body use the layout's Bend and those on the glasshouse its BendCabin, so that they
 * follow the surface they sit on.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>The painted shell: lower body, glasshouse, wheel arches, bumpers, load bed, roof rails and spoiler.</summary>
internal static class BodyShell
{
    public static void Add(VehicleLayout l, MeshBuilder paint, MeshBuilder trim)
    {
        var s = l.Style;
        PartShaping.AddBent(paint, Color.White, l.Bend, b => b.AddExtrusionAlongX(l.Lower, -l.HalfWidth, l.HalfWidth, s.BodyBevel, 3, 40));
        PartShaping.AddBent(paint, Color.White, l.BendCabin, b => b.AddExtrusionAlongX(l.Cabin, -l.CabinHalfWidth, l.CabinHalfWidth, s.CabinBevel, 3, 40));
        // Cladding changes only where the arch lip goes; the dark lining goes to the trim either
        // way.
        foreach (var axle in l.AxleZs) AddArch(l, axle, s.Cladding ? trim : paint, trim);
        // Builder and colour are chosen by the same flag and must stay in step, or
        // plastic-coloured bumpers would end up in the paint mesh.
        var bumpers = s.PaintedBumpers ? paint : trim;
        var bumperColor = s.PaintedBumpers ? Color.White : TrimColors.Plastic;
        AddBumper(l, front: true, s.FrontBumper, bumpers, bumperColor);
        AddBumper(l, front: false, s.RearBumper, bumpers, bumperColor);
        if (s.Cladding) AddSills(l, trim);
        if (s.Bed is { } bed) AddBed(l, bed.FrontS, bed.Floor, paint, trim);
        if (s.RoofRails) AddRoofRails(l, trim);
        if (s.RoofSpoiler) AddSpoiler(l, paint);
        if (s.SideStripe is { } stripe) AddStripe(l, stripe, trim);
    }

    /// <summary>A livery band along the sides behind the doors.</summary>
    private static void AddStripe(VehicleLayout l, Color color, MeshBuilder trim)
    {
        // Starts 6 cm behind the rearmost door edge, so the stripe never crosses a door that
        // swings open. With no doors the lower bound is open and the stripe runs from the nose.
        var from = l.Style.Doors.Length == 0 ? float.MinValue : l.Style.Doors.Max(d => l.Z(d.RearS)) + 0.06f;
        var band = Polygon2D.ClipBox(l.LowerSide, new Vector2(from, l.Y(0.36f)), new Vector2(float.MaxValue, l.Y(0.43f)));
        // Clipping can leave no area, for instance when the doors reach the tail, and an outline
        // needs three points.
        if (band.Count < 3) return;
        // Runs from 1 cm inside the body side to 3 mm outside it, enough to show without
        // flickering against the paint.
        PartShaping.AddBentPair(trim, color, l.Bend, b => b.AddExtrusionAlongX(band, l.HalfWidth - 0.01f, l.HalfWidth + 0.003f));
    }

    private static void AddArch(VehicleLayout l, float axleZ, MeshBuilder lipTarget, MeshBuilder trim)
    {
        // The arch runs from this angle over the top to 180 minus it, so both feet end at the same
        // height on either side of the axle.
        var foot = l.ArchFootDegrees;
        var centre = new Vector2(axleZ, l.Spec.WheelRadius);
        var ra = l.ArchRadius;
        var lip = Ring(centre, ra - 0.006f, ra + 0.05f, foot, 180 - foot);
        // Compares the builders themselves: plastic if the lip goes to the trim, white if it goes
        // to the paint.
        var lipColor = lipTarget == trim ? TrimColors.Plastic : Color.White;
        PartShaping.AddBentPair(lipTarget, lipColor, l.Bend, b => b.AddExtrusionAlongX(lip, l.HalfWidth - 0.09f, l.HalfWidth + 0.016f, 0.012f, 2));
        // A 12 mm thick tunnel just inside the arch's radius, reaching across the car to 12 mm
        // short of each side. Its outer edge overlaps the lip by 2 mm, so no slit shows between
        // them.
        var liner = Ring(centre, ra - 0.016f, ra - 0.004f, foot, 180 - foot);
        PartShaping.AddBent(trim, TrimColors.WheelWell, l.Bend, b => b.AddExtrusionAlongX(liner, -(l.HalfWidth - 0.012f), l.HalfWidth - 0.012f));
        var well = Polygon2D.Arc(centre, ra - 0.004f, foot, 180 - foot, 16);
        // Ends 20 cm inward of the tyres' inner faces, leaving the wheels room. With a 1.5 m track
        // and 0.2 m tyres it is 0.75 - 0.1 - 0.2 = 0.45 m to each side. Between these bounds the
        // arch is filled solid, which blocks the view through the car.
        var inner = l.Spec.Track / 2 - l.Spec.TyreWidth / 2 - 0.2f;
        PartShaping.AddBent(trim, TrimColors.WheelWell, l.Bend, b => b.AddExtrusionAlongX(well, -inner, inner));
    }

    /// <summary>A band of a circle between two radii, from angle a0 to a1 (degrees).</summary>
    private static List<Vector2> Ring(Vector2 centre, float inner, float outer, float a0, float a1)
    {
        var points = Polygon2D.Arc(centre, outer, a0, a1, 18);
        var back = Polygon2D.Arc(centre, inner, a0, a1, 18);
        // The inner arc must run backwards, so that the two arcs form one closed outline that
        // doesn't cross itself.
        back.Reverse();
        points.AddRange(back);
        return points;
    }

    private static void AddBumper(VehicleLayout l, bool front, (float Bottom, float Top) band, MeshBuilder target, Color color)
    {
        // Takes the stretch of the body's own outline between the two heights, at the nose or the
        // tail, so the bumper follows the face's shape. A single point gives no direction to
        // thicken, hence the early return.
        var run = OutlineRuns.FaceBetween(l.Lower, l.Y(band.Bottom), l.Y(band.Top), front);
        if (run.Count < 2) return;
        var shape = OutlineRuns.Band(run, -0.06f, 0.032f);
        // Held 2.5 cm in from the body sides so that the ends don't stick out past them.
        var half = l.HalfWidth - 0.025f;
        PartShaping.AddBent(target, color, l.Bend, b => b.AddExtrusionAlongX(shape, -half, half, 0.03f, 3));
    }

    private static void AddSills(VehicleLayout l, MeshBuilder trim)
    {
        // The sill fills the space between the wheel arches, 3 cm clear of each. Its height is
        // SillY less y0, so SillY has to lie more than 1 cm above the clearance.
        var z0 = l.Spec.FrontAxleZ + l.ArchRadius + 0.03f;
        var z1 = l.Spec.RearAxleZ - l.ArchRadius - 0.03f;
        var y0 = l.Style.Clearance + 0.01f;
        var sill = Polygon2D.RoundedRectangle(new Vector2((z0 + z1) / 2, (y0 + l.SillY) / 2), new Vector2(z1 - z0, l.SillY - y0), 0.03f);
        PartShaping.AddBentPair(trim, TrimColors.Plastic, l.Bend, b => b.AddExtrusionAlongX(sill, l.HalfWidth - 0.06f, l.HalfWidth + 0.014f, 0.01f, 2));
    }

    private static void AddBed(VehicleLayout l, float frontS, float floor, MeshBuilder paint, MeshBuilder trim)
    {
        var z0 = l.Z(frontS);
        var z1 = l.Spec.TailZ;
        // The bed's parts start 6 cm under the floor height, and the liner, 4 to 7.5 cm above this
        // line, therefore spans from 2 cm below the floor height to 1.5 cm above it.
        var y0 = l.Y(floor) - 0.06f;
        var y1 = l.WaistY;
        var wall = new List<Vector2> { new(z0, y0), new(z1, y0), new(z1, y1), new(z0, y1) };
        PartShaping.AddBentPair(paint, Color.White, l.Bend, b => b.AddExtrusionAlongX(wall, l.HalfWidth - 0.07f, l.HalfWidth + 0.003f, 0.02f, 2));
        // The tailgate is 6 cm thick and stops 1 cm below the side walls' top. It reaches 2 cm
        // into each wall, and the liner 1 cm into walls and gate, which closes the corners.
        var gate = new List<Vector2> { new(z1 - 0.06f, y0), new(z1, y0), new(z1, y1 - 0.01f), new(z1 - 0.06f, y1 - 0.01f) };
        PartShaping.AddBent(paint, Color.White, l.Bend, b => b.AddExtrusionAlongX(gate, -(l.HalfWidth - 0.05f), l.HalfWidth - 0.05f, 0.015f, 2));
        var liner = new List<Vector2> { new(z0, y0 + 0.04f), new(z1 - 0.05f, y0 + 0.04f), new(z1 - 0.05f, y0 + 0.075f), new(z0, y0 + 0.075f) };
        PartShaping.AddBent(trim, TrimColors.Plastic, l.Bend, b => b.AddExtrusionAlongX(liner, -(l.HalfWidth - 0.06f), l.HalfWidth - 0.06f));
    }

    private static void AddRoofRails(VehicleLayout l, MeshBuilder trim)
    {
        // The windscreen's upper corner is the one after WindscreenCorner; the rail starts 12 cm
        // behind the end of its rounding, on the flat roof. Without a rear window to mark the
        // other end, the rail takes a fixed length of 1.2 m.
        var roofFront = l.CabinTangents[l.Style.WindscreenCorner + 1].Out.X + 0.12f;
        var roofRear = l.Style.RearWindowCorner >= 0 ? l.CabinTangents[l.Style.RearWindowCorner].In.X - 0.08f : roofFront + 1.2f;
        var x = l.CabinHalfWidth - 0.09f;
        var y = l.RoofY + 0.035f;
        PartShaping.AddBentPair(trim, TrimColors.Plastic, l.BendCabin, b =>
        {
            b.AddBox(new Vector3(x, y, (roofFront + roofRear) / 2), new Vector3(0.035f, 0.03f, roofRear - roofFront), 0.012f);
            // Each foot spans from 1.3 cm under the roof to 3.7 cm over it, and the rail from 2 to
            // 5 cm over it, so the feet join both.
            foreach (var z in new[] { roofFront + 0.04f, roofRear - 0.04f })
                b.AddBox(new Vector3(x, l.RoofY + 0.012f, z), new Vector3(0.04f, 0.05f, 0.1f), 0.012f);
        });
    }

    private static void AddSpoiler(VehicleLayout l, MeshBuilder paint)
    {
        // Takes only the position along the car from the rear window's upper corner, or the tail
        // if there is no such window; the height comes from the roof.
        var corner = l.Style.RearWindowCorner >= 0 ? l.CabinTangents[l.Style.RearWindowCorner].Out : new Vector2(l.Spec.TailZ, l.RoofY);
        var top = new Vector2(corner.X, l.RoofY);
        // A thin wedge from 6 cm ahead of that corner to 17 cm behind it, falling towards its rear
        // edge.
        var wing = new List<Vector2>
        {
            top + new Vector2(-0.06f, -0.005f), top + new Vector2(0.16f, -0.035f), top + new Vector2(0.17f, -0.06f),
            top + new Vector2(0.02f, -0.07f), top + new Vector2(-0.06f, -0.05f),
        };
        var half = l.CabinHalfWidth - 0.05f;
        PartShaping.AddBent(paint, Color.White, l.BendCabin, b => b.AddExtrusionAlongX(wing, -half, half, 0.008f, 2, 60));
    }
}
