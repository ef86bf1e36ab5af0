using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.App.Content;

/// <summary>Head and brake lamp lenses laid on the front and rear faces, with dark housings around them on the body.</summary>
internal static class LampParts
{
    /// <summary>The right lamp's lens built about its centre, and that centre; the left one is its mirror image.</summary>
    public static (MeshBuilder Lens, Vector3 Centre)? Build(VehicleLayout l, LampBand band, bool front, MeshBuilder bodyTrim)
    {
        var run = OutlineRuns.FaceBetween(l.Lower, l.Y(band.Bottom), l.Y(band.Top), front);
        var end = front ? l.Spec.NoseZ : l.Spec.TailZ;
        if (run.Count >= 2 && MathF.Abs((front ? run.Min(p => p.X) : run.Max(p => p.X)) - end) > 0.3f) run.Clear();
        var x1 = l.HalfWidth - band.Inset;
        var x0 = x1 - band.Width;
        var lens = new MeshBuilder();
        if (run.Count >= 2)
        {
            lens.AddExtrusionAlongX(OutlineRuns.Band(run, -0.02f, 0.007f), x0, x1, 0.012f, 2);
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
