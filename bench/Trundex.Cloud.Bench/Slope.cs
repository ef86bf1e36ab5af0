namespace Trundex.Cloud.Bench;

/// <summary>The least-squares slope of samples over time, in their unit per minute.</summary>
public static class Slope
{
    public static double PerMinute(IReadOnlyList<(double Seconds, double Value)> samples)
    {
        if (samples.Count < 2) return double.NaN;
        var mt = samples.Average(s => s.Seconds);
        var mv = samples.Average(s => s.Value);
        var num = samples.Sum(s => (s.Seconds - mt) * (s.Value - mv));
        var den = samples.Sum(s => (s.Seconds - mt) * (s.Seconds - mt));
        return den == 0 ? double.NaN : 60 * num / den;
    }
}
