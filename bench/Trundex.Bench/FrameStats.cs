using System.Diagnostics;

namespace Trundex.Bench;

/// <summary>Mean, median, 99th percentile and worst of a set of frame times.</summary>
internal readonly record struct FrameStats(double MeanMs, double MedianMs, double P99Ms, double MaxMs)
{
    public static FrameStats From(long[] ticks)
    {
        var ms = new double[ticks.Length];
        for (var i = 0; i < ticks.Length; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Sort(ms);
        return new FrameStats(ms.Average(), Percentile(ms, 0.5), Percentile(ms, 0.99), ms[^1]);
    }

    /// <summary>The value at rank p of sorted values, interpolated between neighbours.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return double.NaN;
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
