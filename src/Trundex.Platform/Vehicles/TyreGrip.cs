namespace Trundex.Platform.Vehicles;

/// <summary>
/// How much of the tyre's friction a slip calls up: rising from nothing to the full grip at the
/// peak slip, then falling off towards the sliding grip as the tyre slides further.
/// </summary>
public static class TyreGrip
{
    /// <param name="slip">Slip as a multiple of the peak slip (0 = rolling freely, 1 = at the peak); its sign is ignored.</param>
    /// <param name="slidingGrip">Share of the peak grip left when the tyre slides (0..1).</param>
    public static float Share(float slip, float slidingGrip)
    {
        var x = MathF.Abs(slip);
        if (!(x < float.MaxValue)) return slidingGrip;
        if (x <= 1) return x * (2 - x);
        return 1 - (1 - slidingGrip) * MathF.Min(1, (x - 1) / 2);
    }
}
