/*
 * Makes a left and a right door for each cut in the vehicle's style, and adds to the body's trim
 * the dark areas seen behind them. Build shapes skin, glass and trim once, for the right side and
 * in the car's own space, and bends them to the body. Only then does Door move them to the hinge,
 * mirroring them for the left. That order matters, because the bend depends on where a point lies
 * on the car.
 */
using System.Numerics;
using Trundex.Content.Geometry;

namespace Trundex.Content.Vehicles;

/// <summary>
/// Doors cut from the body side: each is the body's own side, a little proud of it, and hangs on
/// a hinge line at its front edge. The body keeps a dark opening behind each door, seen when it
/// swings open, and the door window rises from the door's top.
/// </summary>
internal static class DoorParts
{
    /// <summary>
    /// Degrees; Door negates it for the left side, so both doors swing outwards.
    /// </summary>
    public const float OpenAngle = 62f;
    /// <summary>
    /// Taken off both the front and the rear edge, which leaves a visible line around the door.
    /// </summary>
    private const float Gap = 0.004f;
    private const float SkinOut = 0.01f;

    public static List<DoorMeshes> Build(VehicleLayout l, MeshBuilder bodyTrim)
    {
        var doors = new List<DoorMeshes>();
        var dlo = Glazing.SideWindows(l);
        var hw = l.HalfWidth;
        var bevel = l.Style.BodyBevel;
        // Leaves room for a bevel on both the outer and inner face: a bevel of 0.08 gives 0.165 m,
        // while one of 0.06 would give 0.125 and so falls back to 0.14.
        var depth = Math.Max(0.14f, 2 * bevel + 0.005f);
        foreach (var cut in l.Style.Doors)
        {
            var z0 = l.Z(cut.FrontS);
            var z1 = l.Z(cut.RearS);
            var outline = SkinOutline(l, z0, z1);
            // A cut that leaves no area above the sill yields no door on either side.
            if (outline.Count < 3) continue;

            var skin = new MeshBuilder();
            skin.AddExtrusionAlongX(outline, hw + SkinOut - depth, hw + SkinOut, bevel, 3, 40);
            skin.Deform(l.Bend);

            var glass = new MeshBuilder();
            // Keeps the part of the side window from 1.5 cm behind the door's front edge to 3.5 cm
            // ahead of its rear edge; the second cut is an upper bound written with both signs
            // turned. If nothing remains, the door is still made, with an empty glass builder.
            var pane = Polygon2D.ClipHalfPlane(Polygon2D.ClipHalfPlane(dlo, Vector2.UnitX, z0 + 0.015f), -Vector2.UnitX, -(z1 - 0.035f));
            if (pane.Count >= 3)
            {
                glass.AddSideFace(pane, l.CabinHalfWidth + Glazing.PaneOut);
                // The glass follows the glasshouse's bend and the skin the lower body's, as each
                // has to lie on its own surface.
                glass.Deform(l.BendCabin);
                // Left behind on the glasshouse: the dark of the cabin, seen when the door is open.
                PartShaping.AddBentPair(bodyTrim, TrimColors.CabinDark, l.BendCabin, b => b.AddSideFace(pane, l.CabinHalfWidth + 0.0015f));
            }

            var trim = new MeshBuilder();
            AddTrim(l, trim, outline, z0, z1, depth);

            // Shrunk by the bevel plus 1 cm, so the dark patch stays behind the closed door's flat
            // part. It stands 2 mm proud of the body side to be seen when open, and under the
            // skin's 10 mm.
            var opening = Polygon2D.Offset(outline, -(bevel + 0.01f));
            if (opening.Count >= 3)
                PartShaping.AddBentPair(bodyTrim, TrimColors.CabinDark, l.Bend, b => b.AddExtrusionAlongX(opening, hw - 0.01f, hw + 0.002f));

            // Bent like the skin, so that the pivot stays at the door's front edge where the body
            // narrows.
            var hinge = l.Bend(new Vector3(hw, l.SillY + 0.3f, z0 + 0.01f));
            // Both doors are made from the same builders and the right-hand hinge, so AroundPivot
            // has to leave its source unchanged.
            doors.Add(Door(l, "Door " + cut.Row + "L", hinge, mirror: true, skin, glass, trim));
            doors.Add(Door(l, "Door " + cut.Row + "R", hinge, mirror: false, skin, glass, trim));
        }
        return doors;
    }

    private static DoorMeshes Door(VehicleLayout l, string name, Vector3 rightHinge, bool mirror, MeshBuilder skin, MeshBuilder glass, MeshBuilder trim)
    {
        var hinge = mirror ? rightHinge with { X = -rightHinge.X } : rightHinge;
        return new DoorMeshes(name, hinge, mirror ? -OpenAngle : OpenAngle,
            PartShaping.AroundPivot(skin, rightHinge, mirror).ToMesh($"{l.Spec.ObjectName} {name}"),
            PartShaping.AroundPivot(glass, rightHinge, mirror).ToMesh($"{l.Spec.ObjectName} {name} Glass"),
            PartShaping.AroundPivot(trim, rightHinge, mirror).ToMesh($"{l.Spec.ObjectName} {name} Trim"));
    }

    /// <summary>The door's side outline: the body's outline between the door's edges, above the sill.</summary>
    public static List<Vector2> SkinOutline(VehicleLayout l, float z0, float z1)
    {
        // Each cut keeps the points whose product with the normal is at least the given limit. For
        // edges at 1 and 2 m this leaves z from 1.004 to 1.996, then only what lies above the
        // sill. The result may have fewer than three points, which callers must check.
        var clipped = Polygon2D.ClipHalfPlane(l.Lower, Vector2.UnitX, z0 + Gap);
        clipped = Polygon2D.ClipHalfPlane(clipped, -Vector2.UnitX, -(z1 - Gap));
        return Polygon2D.ClipHalfPlane(clipped, new Vector2(0, 1), l.SillY);
    }

    private static void AddTrim(VehicleLayout l, MeshBuilder trim, List<Vector2> outline, float z0, float z1, float depth)
    {
        var hw = l.HalfWidth;
        var bevel = l.Style.BodyBevel;
        // Shapes take the builder's colour at the time they are added, so each colour has to be
        // set before its shape.
        var part = new MeshBuilder { Color = TrimColors.DoorCard };
        var card = Polygon2D.Offset(outline, -(bevel + 0.02f));
        // The skin's inner face. The card reaches 1 mm into it and 12 mm beyond it towards the
        // cabin, so no gap shows between them.
        var inner = hw + SkinOut - depth;
        if (card.Count >= 3) part.AddExtrusionAlongX(card, inner - 0.012f, inner + 0.001f, 0.004f, 1);

        part.Color = TrimColors.Chrome;
        var handleZ = z1 - 0.17f;
        // The handle sits 17 cm ahead of the door's rear edge, its height following the body's top
        // there. It reaches 4 mm into the skin and 16 mm out of it.
        part.AddBox(new Vector3(hw + SkinOut + 0.006f, l.TopAt(handleZ) - bevel - 0.05f, handleZ), new Vector3(0.02f, 0.026f, 0.13f), 0.009f);

        part.Color = TrimColors.Plastic;
        var seal = new List<Vector2>();
        const int steps = 8;
        // Nine points along the lower edge going back, then nine along the upper edge coming
        // forward, make a closed strip 18 mm high that follows the waistline, 1 cm short of each
        // door edge.
        for (var i = 0; i <= steps; i++) { var z = z0 + 0.01f + (z1 - z0 - 0.02f) * i / steps; seal.Add(new Vector2(z, l.TopAt(z) - 0.004f)); }
        for (var i = steps; i >= 0; i--) { var z = z0 + 0.01f + (z1 - z0 - 0.02f) * i / steps; seal.Add(new Vector2(z, l.TopAt(z) + 0.014f)); }
        part.AddExtrusionAlongX(seal, l.CabinHalfWidth - 0.006f, l.CabinHalfWidth + 0.016f, 0.004f, 1);
        part.Deform(l.Bend);
        trim.Append(part);
    }
}
