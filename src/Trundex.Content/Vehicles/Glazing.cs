using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// The windows laid on the glasshouse: windscreen, rear window, the fixed side windows behind the
/// doors and the dark pillars between them. The door windows travel with the doors (see
/// <see cref="DoorParts"/>). Windows are one-sided, facing out, so the driver's view sees through them.
/// </summary>
internal static class Glazing
{
    /// <summary>How far the glass stands off the glasshouse.</summary>
    public const float PaneOut = 0.004f;

    public static void Add(VehicleLayout l, MeshBuilder glass, MeshBuilder trim)
    {
        AddAlongRun(l, l.Style.WindscreenCorner, glass);
        if (l.Style.RearWindowCorner >= 0) AddAlongRun(l, l.Style.RearWindowCorner, glass);

        var dlo = SideWindows(l);
        var doors = l.Style.Doors.Select(d => (Front: l.Z(d.FrontS), Rear: l.Z(d.RearS))).OrderBy(d => d.Front).ToList();
        for (var i = 0; i < doors.Count; i++)
        {
            var pillarTo = i + 1 < doors.Count ? doors[i + 1].Front + 0.045f : doors[i].Rear + 0.05f;
            AddSidePanel(l, trim, TrimColors.CabinDark, dlo, doors[i].Rear - 0.035f, pillarTo, PaneOut - 0.001f);
        }
        var behind = doors.Count > 0 ? doors[^1].Rear + 0.05f : float.MinValue;
        var dloEnd = dlo.Count > 0 ? dlo.Max(p => p.X) : behind;
        if (dloEnd - behind > 0.08f) AddSidePanel(l, glass, Color.White, dlo, behind, float.MaxValue, PaneOut);
    }

    /// <summary>The side window opening: the glasshouse side less a frame, above the waist.</summary>
    public static List<Vector2> SideWindows(VehicleLayout l)
    {
        var inset = Polygon2D.Offset(l.CabinSide, -0.035f);
        return Polygon2D.ClipHalfPlane(inset, new Vector2(0, 1), l.WaistY + 0.025f);
    }

    /// <summary>An outward face on both glasshouse sides over the part of the window opening between z0 and z1.</summary>
    public static void AddSidePanel(VehicleLayout l, MeshBuilder target, Color color, List<Vector2> dlo, float z0, float z1, float standOff)
    {
        var piece = Polygon2D.ClipHalfPlane(Polygon2D.ClipHalfPlane(dlo, Vector2.UnitX, z0), -Vector2.UnitX, -z1);
        if (piece.Count < 3 || MathF.Abs(Polygon2D.SignedArea(piece)) < 1e-4f) return;
        PartShaping.AddBentPair(target, color, l.BendCabin, b => b.AddSideFace(piece, l.CabinHalfWidth + standOff));
    }

    private static void AddAlongRun(VehicleLayout l, int corner, MeshBuilder glass)
    {
        var run = OutwardRun(l, corner);
        run = OutlineRuns.Shorten(run, 0.03f, 0.03f);
        if (run.Count < 2) return;
        var d = Vector2.Normalize(run[^1] - run[0]);
        var lift = new Vector2(d.Y, -d.X) * PaneOut;
        var sheet = run.Select(p => p + lift).ToList();
        var half = l.CabinHalfWidth - l.Style.CabinBevel - 0.035f;
        PartShaping.AddBent(glass, Color.White, l.BendCabin, b => b.AddSheet(sheet, Axis.Z, Axis.Y, -half, half));
    }

    /// <summary>The straight run of the glasshouse from a corner to the next, directed with the outside on its right.</summary>
    public static List<Vector2> OutwardRun(VehicleLayout l, int corner)
    {
        var from = l.CabinTangents[corner].Out;
        var to = l.CabinTangents[(corner + 1) % l.CabinTangents.Count].In;
        var listedCounterClockwise = Polygon2D.SignedArea(l.Style.Cabin.Select(p => new Vector2(p.S, p.V)).ToList()) > 0;
        return listedCounterClockwise ? new List<Vector2> { from, to } : new List<Vector2> { to, from };
    }
}
