/*
 * Turns samples into one line of text by nearest rank: with 5 samples, p50 is ceil(2.5) - 1,
 * sorted index 2.
 */
namespace Trundex.Cloud.Bench;

public static class Percentiles
{
    public static string Summary(List<double> ms)
    {
        if (ms.Count == 0) return "no samples";
        var s = ms.Order().ToArray();
        double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        return $"n={s.Length} p50={P(0.50):F1} ms p95={P(0.95):F1} ms p99={P(0.99):F1} ms max={s[^1]:F1} ms";
    }
}
