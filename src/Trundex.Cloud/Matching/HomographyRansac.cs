namespace Trundex.Cloud.Matching;

/// <summary>
/// A lean RANSAC for the homography between two point sets: four random pairs give a candidate,
/// the pairs within the threshold count for it. Used to turn down pairs that agree on no
/// homography, which OpenCV's general solver takes tens of milliseconds to find out.
/// </summary>
public static class HomographyRansac
{
    public const int MaxIterations = 1000;
    public const double Confidence = 0.995;

    /// <summary>The pairs that agree with the best homography found; empty when none agree.</summary>
    public static bool[] Inliers(IReadOnlyList<(double X, double Y)> src, IReadOnlyList<(double X, double Y)> dst, double threshold, int seed)
    {
        var n = src.Count;
        var best = new bool[n];
        if (n < 4) return best;
        var random = new Random(seed);
        var sample = new int[4];
        var h = new double[9];
        var bestCount = 0;
        var t2 = threshold * threshold;
        var needed = MaxIterations;
        for (var iteration = 0; iteration < needed; iteration++)
        {
            for (var k = 0; k < 4; k++)
            {
                int pick;
                do pick = random.Next(n); while (Array.IndexOf(sample, pick, 0, k) >= 0);
                sample[k] = pick;
            }
            if (!Solve(src, dst, sample, h)) continue;
            var count = 0;
            for (var i = 0; i < n; i++) if (Error2(h, src[i], dst[i]) <= t2) count++;
            if (count <= bestCount) continue;
            bestCount = count;
            for (var i = 0; i < n; i++) best[i] = Error2(h, src[i], dst[i]) <= t2;
            var w = (double)count / n;
            var miss = 1 - Math.Pow(w, 4);
            needed = miss <= 0 ? 0 : Math.Min(MaxIterations, (int)Math.Ceiling(Math.Log(1 - Confidence) / Math.Log(miss)));
        }
        return best;
    }

    private static double Error2(double[] h, (double X, double Y) s, (double X, double Y) d)
    {
        var w = h[6] * s.X + h[7] * s.Y + h[8];
        if (Math.Abs(w) < 1e-12) return double.MaxValue;
        var x = (h[0] * s.X + h[1] * s.Y + h[2]) / w - d.X;
        var y = (h[3] * s.X + h[4] * s.Y + h[5]) / w - d.Y;
        return x * x + y * y;
    }

    // The eight unknowns of h (h[8] = 1) from four pairs, by Gaussian elimination with pivoting.
    private static bool Solve(IReadOnlyList<(double X, double Y)> src, IReadOnlyList<(double X, double Y)> dst, int[] sample, double[] h)
    {
        Span<double> a = stackalloc double[8 * 9];
        for (var k = 0; k < 4; k++)
        {
            var (x, y) = src[sample[k]];
            var (u, v) = dst[sample[k]];
            var r0 = a.Slice(2 * k * 9, 9);
            var r1 = a.Slice((2 * k + 1) * 9, 9);
            r0[0] = x; r0[1] = y; r0[2] = 1; r0[3] = 0; r0[4] = 0; r0[5] = 0; r0[6] = -u * x; r0[7] = -u * y; r0[8] = u;
            r1[0] = 0; r1[1] = 0; r1[2] = 0; r1[3] = x; r1[4] = y; r1[5] = 1; r1[6] = -v * x; r1[7] = -v * y; r1[8] = v;
        }
        for (var c = 0; c < 8; c++)
        {
            var pivot = c;
            for (var r = c + 1; r < 8; r++) if (Math.Abs(a[r * 9 + c]) > Math.Abs(a[pivot * 9 + c])) pivot = r;
            if (Math.Abs(a[pivot * 9 + c]) < 1e-9) return false;
            if (pivot != c) for (var j = 0; j < 9; j++) (a[c * 9 + j], a[pivot * 9 + j]) = (a[pivot * 9 + j], a[c * 9 + j]);
            for (var r = 0; r < 8; r++)
            {
                if (r == c) continue;
                var f = a[r * 9 + c] / a[c * 9 + c];
                if (f == 0) continue;
                for (var j = c; j < 9; j++) a[r * 9 + j] -= f * a[c * 9 + j];
            }
        }
        for (var i = 0; i < 8; i++) h[i] = a[i * 9 + 8] / a[i * 9 + i];
        h[8] = 1;
        return true;
    }
}
