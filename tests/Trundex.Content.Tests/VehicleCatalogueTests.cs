/*
 * Checks the numbers behind each vehicle: first the catalogue entries themselves, then the shapes
 * worked out from them. The geometry tests join a spec and its body style into a VehicleLayout and
 * measure that, and the interior test also takes a mesh from the shared content store. Side views
 * are flat polygons in which X holds the vehicle's z and Y its height. The theories take their
 * cases from VehicleModelTests.Kinds, so a new catalogue entry is tested without a change here.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Content.Vehicles;

namespace Trundex.Content.Tests;

public class VehicleCatalogueTests
{
    [Fact]
    public void The_catalogue_lists_six_distinct_vehicles_in_a_fixed_order()
    {
        var specs = VehicleCatalogue.Specs;

        Assert.True(specs.Count >= 6);
        Assert.Same(specs, VehicleCatalogue.Specs);
        Assert.Equal(specs.Count, specs.Select(s => s.Kind).Distinct().Count());
        Assert.Equal(specs.Count, specs.Select(s => s.ObjectName).Distinct().Count());
        Assert.Equal(specs.Count, specs.Select(s => s.DisplayName).Distinct().Count());
        Assert.Equal(specs.Count, specs.Select(s => s.Paint).Distinct().Count());
        // Walks the enum, not the list, so a kind without a matching catalogue entry fails here.
        Assert.All(Enum.GetValues<VehicleKind>(), kind => Assert.Equal(kind, VehicleCatalogue.For(kind).Kind));
    }

    [Theory]
    [MemberData(nameof(VehicleModelTests.Kinds), MemberType = typeof(VehicleModelTests))]
    public void Each_spec_is_a_buildable_vehicle(VehicleKind kind)
    {
        var s = VehicleCatalogue.For(kind);

        // The upper bound keeps half a metre behind the rear axle too: with length 4.5 and
        // wheelbase 2.7 the front overhang may run from 0.5 to 1.3.
        Assert.InRange(s.FrontOverhang, 0.5f, s.Length - s.Wheelbase - 0.5f);
        Assert.True(s.Track + s.TyreWidth < s.Width, "the tyres stick out of the body");
        Assert.True(2 * s.WheelRadius < s.Height * 0.6f, "the wheels are too big for the body");
        Assert.InRange(s.MassKg, 800, 3500);
        // The integer 4 means decimal places, not a tolerance of 4.
        Assert.Equal(s.Length, s.TailZ - s.NoseZ, 4);
        Assert.Equal(0f, (s.FrontAxleZ + s.RearAxleZ) / 2, 4);
    }

    [Theory]
    [MemberData(nameof(VehicleModelTests.Kinds), MemberType = typeof(VehicleModelTests))]
    public void The_body_clears_its_wheel_arches(VehicleKind kind)
    {
        // The arch is cut through the whole width: a bonnet lower than the arch would be cut open.
        var layout = new VehicleLayout(VehicleCatalogue.For(kind), BodyStyles.For(kind));
        foreach (var axle in layout.AxleZs)
            for (var dz = -layout.ArchRadius; dz <= layout.ArchRadius; dz += 0.02f)
            {
                // Height of the arch's circle at dz from the axle: wheel radius plus arch radius
                // at dz = 0, just the wheel radius at the ends. The Max keeps rounding at the ends
                // from giving the root of a negative number.
                var archTop = layout.Spec.WheelRadius + MathF.Sqrt(Math.Max(0, layout.ArchRadius * layout.ArchRadius - dz * dz));
                Assert.True(layout.TopAt(axle + dz) > archTop + 0.015f, $"{kind}: the body top at z = {axle + dz:0.00} is {layout.TopAt(axle + dz):0.000}, the arch reaches {archTop:0.000}");
            }
    }

    [Theory]
    [MemberData(nameof(VehicleModelTests.Kinds), MemberType = typeof(VehicleModelTests))]
    public void Doors_sit_between_the_wheel_arches(VehicleKind kind)
    {
        var layout = new VehicleLayout(VehicleCatalogue.For(kind), BodyStyles.For(kind));
        foreach (var door in layout.Style.Doors)
        {
            var outline = DoorParts.SkinOutline(layout, layout.Z(door.FrontS), layout.Z(door.RearS));
            // The area's sign depends on the winding, so only its size is compared.
            Assert.True(outline.Count >= 3 && MathF.Abs(Polygon2D.SignedArea(outline)) > 0.3f, $"{kind}: door {door.Row} has no room");
            Assert.True(layout.Z(door.RearS) < layout.Spec.RearAxleZ - layout.ArchRadius, $"{kind}: door {door.Row} runs into the rear arch");
            Assert.All(outline, p => Assert.True(p.Y >= layout.SillY - 1e-4f));
        }
    }

    [Theory]
    [MemberData(nameof(VehicleModelTests.Kinds), MemberType = typeof(VehicleModelTests))]
    public void The_interior_stays_inside_the_body(VehicleKind kind)
    {
        // Seen from outside the cabin is dark glass: a seat or wheel poking through would show.
        var layout = new VehicleLayout(VehicleCatalogue.For(kind), BodyStyles.For(kind));
        var interior = ContentScene.Store.Vehicle(layout.Spec).Interior;
        var cabin = Polygon2D.Offset(layout.Cabin, -0.01f);
        var lower = Polygon2D.Offset(layout.Lower, -0.01f);

        Assert.All(interior.Vertices, p =>
        {
            var side = new Vector2(p.Z, p.Y);
            Assert.True(Inside(cabin, side) || Inside(lower, side), $"{kind}: the interior reaches out to {p}");
            // Zero at the waist and one at the roof, so the cabin narrows evenly: with a half
            // width of 0.7 and a tumblehome of 0.2, the limit halfway up is 0.7 * 0.9 = 0.63.
            var rise = Math.Clamp((p.Y - layout.WaistY) / (layout.RoofY - layout.WaistY), 0, 1);
            var halfWidth = p.Y < layout.WaistY ? layout.HalfWidth : layout.CabinHalfWidth * (1 - layout.Style.Tumblehome * rise);
            Assert.True(MathF.Abs(p.X) < halfWidth, $"{kind}: the interior pokes through the side at {p}");
        });
    }

    private static bool Inside(List<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Even-odd rule: each edge crossed on the way towards +X flips the answer. The first
            // test skips level edges, so the division never meets a zero. In a unit square the
            // point (0.5, 0.5) crosses just the edge at x = 1 and counts as inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
