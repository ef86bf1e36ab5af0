/*
 * Turns a VehicleSpec into the meshes, pivots and camera places that VehicleFactory assembles into
 * scene objects. Generate first works out a VehicleLayout, which the body, glazing, door,
 * interior, lamp and mirror steps share, and collects geometry in one builder per material.
 * Wheels, lamps and mirrors are modelled for the right side (+X) and reflected for the left.
 * WheelCentres stands apart because the factory asks for it directly when it places the wheel
 * pivots.
 */
using System.Numerics;
using Trundex.Content.Geometry;

namespace Trundex.Content.Vehicles;

/// <summary>
/// Makes all meshes of a vehicle from its catalogue entry. Pure and thread-safe: the same entry
/// always gives the same meshes, and nothing here touches a scene.
/// </summary>
public static class VehicleMeshGenerator
{
    public static VehicleMeshes Generate(VehicleSpec spec)
    {
        var layout = new VehicleLayout(spec, BodyStyles.For(spec.Kind));
        var name = spec.ObjectName;
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        var interior = new MeshBuilder();

        BodyShell.Add(layout, paint, trim);
        Glazing.Add(layout, glass, trim);
        FrontAndRear.Add(layout, trim);
        var doors = DoorParts.Build(layout, trim);
        // Worked out once and used for both the interior and the driver's view, so the camera sits
        // where the cabin was built around it.
        var eye = InteriorParts.Eye(layout);
        InteriorParts.Add(layout, interior, eye);

        // One tyre and one rim serve both axles. They are built with the outer face towards +X,
        // which suits the right side; the left side needs a reflection so that its outer face
        // points to -X.
        var tyre = WheelParts.Tyre(spec.WheelRadius, spec.TyreWidth);
        var rim = WheelParts.Rim(spec.WheelRadius, spec.TyreWidth, layout.Style.Spokes);

        return new VehicleMeshes
        {
            Spec = spec,
            Body = paint.ToMesh($"{name} Body"),
            BodyTrim = trim.ToMesh($"{name} Body Trim"),
            Glass = glass.ToMesh($"{name} Glass"),
            Interior = interior.ToMesh($"{name} Interior"),
            Doors = doors,
            TyreRight = tyre.ToMesh($"{name} Tyre R"),
            TyreLeft = Mirrored(tyre).ToMesh($"{name} Tyre L"),
            RimRight = rim.ToMesh($"{name} Rim R"),
            RimLeft = Mirrored(rim).ToMesh($"{name} Rim L"),
            HeadlampRight = Lamp(layout, layout.Style.Headlamp, front: true, trim, mirror: false, $"{name} Headlamp R"),
            HeadlampLeft = Lamp(layout, layout.Style.Headlamp, front: true, null, mirror: true, $"{name} Headlamp L"),
            BrakeLampRight = Lamp(layout, layout.Style.BrakeLamp, front: false, trim, mirror: false, $"{name} Brake lamp R"),
            BrakeLampLeft = Lamp(layout, layout.Style.BrakeLamp, front: false, null, mirror: true, $"{name} Brake lamp L"),
            MirrorRight = Mirror(layout, mirror: false, $"{name} Mirror R"),
            MirrorLeft = Mirror(layout, mirror: true, $"{name} Mirror L"),
            Shadow = ShadowQuad(spec).ToMesh($"{name} Shadow"),
            Views = Views(layout, eye),
        };
    }

    /// <summary>Where the wheel centres stand, by wheel name ("Wheel FL" ...).</summary>
    public static IReadOnlyList<(string Name, Vector3 Centre)> WheelCentres(VehicleSpec spec)
    {
        // For the hatchback this gives x = ±0.76, y = 0.31 and z = ±1.28. The factory picks left
        // or right wheel meshes by the sign of X, so the left wheels must keep a negative X.
        var x = spec.Track / 2;
        var y = spec.WheelRadius;
        return new[]
        {
            (VehicleParts.WheelFrontLeft, new Vector3(-x, y, spec.FrontAxleZ)),
            (VehicleParts.WheelFrontRight, new Vector3(x, y, spec.FrontAxleZ)),
            (VehicleParts.WheelRearLeft, new Vector3(-x, y, spec.RearAxleZ)),
            (VehicleParts.WheelRearRight, new Vector3(x, y, spec.RearAxleZ)),
        };
    }

    private static MeshBuilder Mirrored(MeshBuilder right)
    {
        // Appends into a fresh builder, because the right-hand one is still the source of its own
        // mesh and must stay unreflected.
        var left = new MeshBuilder();
        left.Append(right, PartShaping.MirrorX);
        return left;
    }

    /// <summary>One lamp of a pair; the right one also lays both housings on the body.</summary>
    private static PlacedMesh Lamp(VehicleLayout l, LampBand band, bool front, MeshBuilder? housings, bool mirror, string name)
    {
        var built = LampParts.Build(l, band, front, housings ?? new MeshBuilder());
        // A null result still gives an empty mesh at the origin, since the factory creates an
        // object and a light for all four lamps.
        if (built is null) return new PlacedMesh(new MeshBuilder().ToMesh(name), Vector3.Zero);
        var (lens, centre) = built.Value;
        var position = mirror ? centre with { X = -centre.X } : centre;
        return new PlacedMesh(PartShaping.AroundPivot(lens, centre, mirror).ToMesh(name), position);
    }

    private static PlacedMesh Mirror(VehicleLayout l, bool mirror, string name)
    {
        // FrontS grows from nose to tail, so the smallest one belongs to the foremost door. The
        // style needs at least one door, as First throws on an empty list.
        var door = l.Style.Doors.OrderBy(d => d.FrontS).First();
        var z = l.Z(door.FrontS) + 0.16f;
        var y = l.WaistY + 0.1f;
        var x = l.CabinHalfWidth + 0.14f;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(x, y, z), new Vector3(0.2f, 0.12f, 0.09f), 0.035f);
        // The arm spans from 0.015 inside the cabin's half width to 0.075 outside it, while the
        // housing starts at 0.04, so the arm overlaps both and leaves no gap.
        b.AddBox(new Vector3(l.CabinHalfWidth + 0.03f, y - 0.03f, z - 0.01f), new Vector3(0.09f, 0.035f, 0.05f), 0.012f);
        b.Color = TrimColors.MirrorGlass;
        // The glass reaches z + 0.049 and the housing's back z + 0.045, so it stands 4 mm proud on
        // the side facing the driver.
        b.AddBox(new Vector3(x, y, z + 0.043f), new Vector3(0.17f, 0.095f, 0.012f), 0.004f);
        // Bending must come before the centre is taken, so that the pivot matches the mirror's
        // final place beside the bent body.
        b.Deform(l.Bend);
        var centre = PartShaping.Centre(b);
        var position = mirror ? centre with { X = -centre.X } : centre;
        return new PlacedMesh(PartShaping.AroundPivot(b, centre, mirror).ToMesh(name), position);
    }

    private static MeshBuilder ShadowQuad(VehicleSpec spec)
    {
        var b = new MeshBuilder();
        var hx = spec.Width / 2 + 0.3f;
        var z0 = spec.NoseZ - 0.35f;
        var z1 = spec.TailZ + 0.35f;
        // Lifted 4 mm off the ground at y = 0 so that the two surfaces do not coincide. The
        // corners below run counter-clockwise seen from above, which turns the quad's face
        // upwards.
        const float y = 0.004f;
        b.AddFlatQuad(new Vector3(-hx, y, z1), new Vector3(hx, y, z1), new Vector3(hx, y, z0), new Vector3(-hx, y, z0));
        return b;
    }

    private static ViewAnchor[] Views(VehicleLayout l, Vector3 eye)
    {
        var spec = l.Spec;
        var middle = new Vector3(0, spec.Height * 0.45f, (spec.NoseZ + spec.TailZ) / 2);
        // Makes the outside cameras stand further off for longer vehicles: the hatchback's 4.05 m
        // gives about 2.23, placing the chase view at z = 1.95 + 2.6 + 2.23 = 6.78.
        var reach = spec.Length * 0.55f;
        return new[]
        {
            new ViewAnchor(VehicleParts.ViewChase, new Vector3(0, spec.Height + 1.1f, spec.TailZ + 2.6f + reach), new Vector3(0, spec.Height * 0.6f, spec.NoseZ * 0.4f)),
            new ViewAnchor(VehicleParts.ViewDriver, eye, eye + new Vector3(0, -0.12f, -2f)),
            new ViewAnchor(VehicleParts.ViewSide, new Vector3(spec.Width / 2 + 2.4f + reach, 1.25f, middle.Z), middle),
            new ViewAnchor(VehicleParts.ViewFront, new Vector3(-(spec.Width / 2 + 1.6f + reach * 0.4f), 1.35f, spec.NoseZ - 2.2f - reach * 0.5f), middle),
        };
    }
}
