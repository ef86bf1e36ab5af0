/*
 * Builds the unpainted details of the nose and tail into the trim mesh. For the grille, intake and
 * plates it takes the stretch of the lower body outline between two heights, makes a thin strip
 * along it, extrudes that across the width and bends it with the body. A stretch of fewer than two
 * points leaves its detail out, while the exhaust is placed without one.
 */
using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;

namespace Trundex.Content.Vehicles;

/// <summary>The grille with its slats and badge, the number plates, the lower air intake and the exhaust.</summary>
internal static class FrontAndRear
{
    public static void Add(VehicleLayout l, MeshBuilder trim)
    {
        var s = l.Style;
        var (gBottom, gTop, gHalf) = s.Grille;
        var grille = OutlineRuns.FaceBetween(l.Lower, l.Y(gBottom), l.Y(gTop), front: true);
        if (grille.Count >= 2)
        {
            PartShaping.AddBent(trim, TrimColors.Grille, l.Bend, b => b.AddExtrusionAlongX(OutlineRuns.Band(grille, -0.03f, 0.004f), -gHalf, gHalf, 0.012f, 2));
            var height = l.Y(gTop) - l.Y(gBottom);
            for (var i = 1; i <= 3; i++)
            {
                // Slats sit at the quarter points: a grille from 0.4 to 0.8 m gets them at 0.5,
                // 0.6 and 0.7 m, the middle one level with the badge.
                var y = l.Y(gBottom) + height * i / 4;
                // A slat reaches 9 mm off the face against the grille's 4 mm, so it stands 5 mm
                // proud.
                var slat = OutlineRuns.FaceBetween(l.Lower, y - 0.008f, y + 0.008f, front: true);
                if (slat.Count >= 2)
                    PartShaping.AddBent(trim, i == 2 ? TrimColors.Chrome : TrimColors.Plastic, l.Bend, b =>
                        b.AddExtrusionAlongX(OutlineRuns.Band(slat, -0.01f, 0.009f), -gHalf + 0.02f, gHalf - 0.02f, 0.004f, 1));
            }
            var badgeY = l.Y(gBottom) + height / 2;
            var badgeZ = FaceZ(l, badgeY, front: true);
            PartShaping.AddBent(trim, TrimColors.Chrome, l.Bend, b =>
            {
                b.AddCylinder(new Vector3(0, badgeY, badgeZ + 0.004f), -Axis.Z, 0.05f, 0.016f, 24);
            });
        }

        AddPlate(l, trim, front: true, (s.FrontBumper.Bottom + s.FrontBumper.Top) / 2, onBumper: true);
        // The 0.1 is a share of the vehicle's height, not metres, because AddPlate passes the
        // middle through l.Y.
        if (s.Bed is null) AddPlate(l, trim, front: false, s.BrakeLamp.Bottom - 0.1f, onBumper: false);
        else AddPlate(l, trim, front: false, (s.RearBumper.Bottom + s.RearBumper.Top) / 2, onBumper: true);

        // Clearance is already in metres, so only the bumper's edge is converted.
        var intake = OutlineRuns.FaceBetween(l.Lower, s.Clearance + 0.035f, l.Y(s.FrontBumper.Bottom) + 0.02f, front: true);
        if (intake.Count >= 2)
            PartShaping.AddBent(trim, TrimColors.Plastic, l.Bend, b => b.AddExtrusionAlongX(OutlineRuns.Band(intake, -0.04f, 0.036f), -(l.HalfWidth - 0.2f), l.HalfWidth - 0.2f, 0.015f, 2));

        var exhaustZ = l.Spec.TailZ - 0.1f;
        PartShaping.AddBent(trim, TrimColors.Chrome, l.Bend, b =>
            b.AddCylinder(new Vector3(l.HalfWidth * 0.55f, s.Clearance + 0.05f, exhaustZ), Axis.Z, 0.035f, 0.16f, 16, caps: false));
    }

    /// <summary>The z of the front or rear face at a height.</summary>
    public static float FaceZ(VehicleLayout l, float y, bool front)
    {
        // The outline's X holds the vehicle's z, smallest at the nose; a height the outline does
        // not reach falls back to the spec's ends.
        var span = Polygon2D.SpanAtY(l.Lower, y);
        if (span is null) return front ? l.Spec.NoseZ : l.Spec.TailZ;
        return front ? span.Value.Min : span.Value.Max;
    }

    private static void AddPlate(VehicleLayout l, MeshBuilder trim, bool front, float middle, bool onBumper)
    {
        const float half = 0.055f;
        var run = OutlineRuns.FaceBetween(l.Lower, l.Y(middle) - half, l.Y(middle) + half, front);
        if (run.Count < 2) return;
        // Plate and marks both start from this lift; the marks end 1.5 mm further out, so they are
        // not buried in the plate.
        var lift = onBumper ? 0.035f : 0.004f;
        PartShaping.AddBent(trim, TrimColors.Plate, l.Bend, b => b.AddExtrusionAlongX(OutlineRuns.Band(run, lift - 0.01f, lift + 0.006f), -0.26f, 0.26f, 0.004f, 1));
        // Dark marks stand for the registration.
        var marks = OutlineRuns.FaceBetween(l.Lower, l.Y(middle) - 0.03f, l.Y(middle) + 0.03f, front);
        if (marks.Count < 2) return;
        for (var i = 0; i < 7; i++)
        {
            // Centres run from -0.2 to 0.196 m, keeping the 44 mm marks inside the plate's 0.26 m
            // half width.
            var x = -0.2f + i * 0.066f;
            PartShaping.AddBent(trim, TrimColors.PlateText, l.Bend, b => b.AddExtrusionAlongX(OutlineRuns.Band(marks, lift, lift + 0.0075f), x - 0.022f, x + 0.022f));
        }
    }
}
