using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>Head and brake lamp lenses laid on the front and rear faces, with dark housings around them on the body.</summary>
internal static class LampParts
{
    public static readonly Color HeadlampGlass = new(0.56f, 0.61f, 0.68f);
    public static readonly Color TailGlass = new(0.5f, 0.04f, 0.05f);
    private static readonly Color Bright = new(0.97f, 0.98f, 1f);
    private static readonly Color Led = new(0.95f, 0.18f, 0.12f);

    /// <summary>
    /// What makes a lens read as a lamp: a light strip along its top edge, and for a headlamp two
    /// round reflectors, all standing a few millimetres proud of the glass.
    /// </summary>
    private static void AddLensDetail(VehicleLayout l, MeshBuilder lens, LampBand band, bool front, float x0, float x1)
    {
        var y0 = l.Y(band.Bottom);
        var y1 = l.Y(band.Top);
        var strip = OutlineRuns.FaceBetween(l.Lower, y1 - (y1 - y0) * 0.28f, y1 - (y1 - y0) * 0.1f, front);
        if (strip.Count >= 2)
        {
            lens.Color = front ? Bright : Led;
            lens.AddExtrusionAlongX(OutlineRuns.Band(strip, 0.004f, 0.0105f), x0 + 0.012f, x1 - 0.012f, 0.003f, 1);
        }
        if (!front) return;
        var middle = (y0 + y1 * 1.4f) / 2.4f;
        var face = OutlineRuns.FaceBetween(l.Lower, middle - 0.005f, middle + 0.005f, front);
        if (face.Count < 2) return;
        var d = face[^1] - face[0];
        var outward2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
        var axis = new Vector3(0, outward2.Y, outward2.X);
        var at = (face[0] + face[^1]) / 2;
        var radius = Math.Min((y1 - y0) * 0.32f, (x1 - x0) * 0.16f);
        lens.Color = new Color(0.88f, 0.9f, 0.93f);
        foreach (var x in new[] { x0 + (x1 - x0) * 0.28f, x0 + (x1 - x0) * 0.62f })
        {
            var baseCentre = new Vector3(x, at.Y, at.X) + axis * 0.002f;
            lens.AddRoundedCylinder(baseCentre, axis, radius, 0.011f, 0.004f, 24);
        }
        lens.Color = front ? HeadlampGlass : TailGlass;
    }

    /// <summary>The right lamp's lens built about its centre, and that centre; the left one is its mirror image.</summary>
    public static (MeshBuilder Lens, Vector3 Centre)? Build(VehicleLayout l, LampBand band, bool front, MeshBuilder bodyTrim)
    {
        var run = OutlineRuns.FaceBetween(l.Lower, l.Y(band.Bottom), l.Y(band.Top), front);
        var end = front ? l.Spec.NoseZ : l.Spec.TailZ;
        if (run.Count >= 2 && MathF.Abs((front ? run.Min(p => p.X) : run.Max(p => p.X)) - end) > 0.3f) run.Clear();
        var x1 = l.HalfWidth - band.Inset;
        var x0 = x1 - band.Width;
        var lens = new MeshBuilder { Color = front ? HeadlampGlass : TailGlass };
        if (run.Count >= 2)
        {
            lens.AddExtrusionAlongX(OutlineRuns.Band(run, -0.02f, 0.007f), x0, x1, 0.012f, 2);
            AddLensDetail(l, lens, band, front, x0, x1);
            var housingRun = OutlineRuns.FaceBetween(l.Lower, l.Y(band.Bottom) - 0.012f, l.Y(band.Top) + 0.012f, front);
            PartShaping.AddBentPair(bodyTrim, TrimColors.Housing, l.Bend, b =>
                b.AddExtrusionAlongX(OutlineRuns.Band(housingRun, -0.02f, 0.003f), x0 - 0.012f, x1 + 0.012f, 0.008f, 1));
        }
        else
        {
            // A face too steep or too short for the band (the load bed's corners): an upright lamp block.
            var z = front ? l.Spec.NoseZ : l.Spec.TailZ;
            var y0 = l.Y(band.Bottom);
            var y1 = l.Y(band.Top);
            lens.AddBox(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, z + (front ? -0.004f : 0.004f)), new Vector3(x1 - x0, y1 - y0, 0.03f), 0.01f);
        }
        lens.Deform(l.Bend);
        if (lens.VertexCount == 0) return null;
        var centre = PartShaping.Centre(lens);
        return (lens, centre);
    }
}
