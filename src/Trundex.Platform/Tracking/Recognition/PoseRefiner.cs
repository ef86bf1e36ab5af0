using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Levenberg-Marquardt on a pose's reprojection error over points of the picture's plane, with the
/// exact derivatives of the pinhole projection: a few microseconds a step for a hundred points,
/// where the library's general solver spends milliseconds. The points are weighted robustly, so a
/// few poorly followed ones do not tilt a far picture.
/// </summary>
internal static class PoseRefiner
{
    private const int MaxSteps = 15;

    /// <summary>The polished pose, or null when it leaves the camera's front.</summary>
    public static (double[] Rvec, double[] Tvec)? Refine(Point3f[] world, Point2f[] image, PinholeIntrinsics k, double[] rvec, double[] tvec)
    {
        var r = PoseSolver.RotationMatrix(rvec);
        var t = (double[])tvec.Clone();
        var weights = Weights(world, image, k, r, t);
        var cost = Cost(world, image, k, r, t, weights);
        if (!double.IsFinite(cost)) return null;
        var lambda = 1e-3;
        var jtj = new double[36];
        var jtr = new double[6];
        var row = new double[12];
        for (var step = 0; step < MaxSteps; step++)
        {
            Array.Clear(jtj);
            Array.Clear(jtr);
            for (var i = 0; i < world.Length; i++)
            {
                var (x, y) = (world[i].X, world[i].Y);
                var px = r[0] * x + r[1] * y;
                var py = r[3] * x + r[4] * y;
                var pz = r[6] * x + r[7] * y;
                var cx = px + t[0];
                var cy = py + t[1];
                var cz = pz + t[2];
                var iz = 1 / cz;
                var ru = k.Fx * cx * iz + k.Cx - image[i].X;
                var rv = k.Fy * cy * iz + k.Cy - image[i].Y;
                // d(u, v)/d(camera point)
                var ux = k.Fx * iz;
                var uz = -k.Fx * cx * iz * iz;
                var vy = k.Fy * iz;
                var vz = -k.Fy * cy * iz * iz;
                // d(camera point)/d(turn) = -[p]x for a turn applied before the rotation's result.
                row[0] = ux * 0 + uz * py; row[1] = ux * pz + uz * -px; row[2] = ux * -py; row[3] = ux; row[4] = 0; row[5] = uz;
                row[6] = vy * -pz + vz * py; row[7] = vz * -px; row[8] = vy * px; row[9] = 0; row[10] = vy; row[11] = vz;
                var w = weights[i];
                for (var a = 0; a < 6; a++)
                {
                    jtr[a] += w * (row[a] * ru + row[6 + a] * rv);
                    for (var b = a; b < 6; b++) jtj[a * 6 + b] += w * (row[a] * row[b] + row[6 + a] * row[6 + b]);
                }
            }
            for (var a = 0; a < 6; a++)
                for (var b = 0; b < a; b++) jtj[a * 6 + b] = jtj[b * 6 + a];

            var improved = false;
            for (var attempt = 0; attempt < 6 && !improved; attempt++)
            {
                var damped = (double[])jtj.Clone();
                for (var a = 0; a < 6; a++) damped[a * 6 + a] *= 1 + lambda;
                var delta = Solve6(damped, jtr);
                if (delta is null) return null;
                var turn = new[] { -delta[0], -delta[1], -delta[2] };
                var nr = PictureGeometry.Multiply(PoseSolver.RotationMatrix(turn), r);
                var nt = new[] { t[0] - delta[3], t[1] - delta[4], t[2] - delta[5] };
                var next = Cost(world, image, k, nr, nt, weights);
                if (next < cost)
                {
                    var done = cost - next < 1e-10 * (1 + cost);
                    r = nr;
                    t = nt;
                    cost = next;
                    lambda = Math.Max(lambda / 10, 1e-9);
                    improved = true;
                    if (done) step = MaxSteps;
                }
                else lambda *= 10;
            }
            if (!improved) break;
        }
        if (!(t[2] > 0)) return null;
        Cv2.Rodrigues(new double[,] { { r[0], r[1], r[2] }, { r[3], r[4], r[5] }, { r[6], r[7], r[8] } }, out var vector, out _);
        return (vector, t);
    }

    /// <summary>
    /// Huber's weights from the start's residuals, their spread judged by the median: a point the
    /// flow put a pixel off, though within the fit's threshold, pulls no harder than a good one.
    /// </summary>
    private static double[] Weights(Point3f[] world, Point2f[] image, PinholeIntrinsics k, double[] r, double[] t)
    {
        var weights = new double[world.Length];
        var residuals = new double[world.Length];
        for (var i = 0; i < world.Length; i++)
        {
            var (x, y) = (world[i].X, world[i].Y);
            var cz = r[6] * x + r[7] * y + t[2];
            var du = k.Fx * (r[0] * x + r[1] * y + t[0]) / cz + k.Cx - image[i].X;
            var dv = k.Fy * (r[3] * x + r[4] * y + t[1]) / cz + k.Cy - image[i].Y;
            residuals[i] = Math.Sqrt(du * du + dv * dv);
        }
        var sorted = (double[])residuals.Clone();
        Array.Sort(sorted);
        var delta = Math.Max(1e-3, 1.345 * 1.4826 * sorted[sorted.Length / 2]);
        for (var i = 0; i < weights.Length; i++) weights[i] = residuals[i] <= delta ? 1 : delta / residuals[i];
        return weights;
    }

    private static double Cost(Point3f[] world, Point2f[] image, PinholeIntrinsics k, double[] r, double[] t, double[] weights)
    {
        var sum = 0.0;
        for (var i = 0; i < world.Length; i++)
        {
            var (x, y) = (world[i].X, world[i].Y);
            var cz = r[6] * x + r[7] * y + t[2];
            if (!(cz > 0)) return double.PositiveInfinity;
            var du = k.Fx * (r[0] * x + r[1] * y + t[0]) / cz + k.Cx - image[i].X;
            var dv = k.Fy * (r[3] * x + r[4] * y + t[1]) / cz + k.Cy - image[i].Y;
            sum += weights[i] * (du * du + dv * dv);
        }
        return sum;
    }

    /// <summary>The solution of a 6 x 6 system by elimination with pivoting, or null when it is singular.</summary>
    private static double[]? Solve6(double[] a, double[] b)
    {
        var m = (double[])a.Clone();
        var x = (double[])b.Clone();
        for (var c = 0; c < 6; c++)
        {
            var pivot = c;
            for (var r = c + 1; r < 6; r++)
                if (Math.Abs(m[r * 6 + c]) > Math.Abs(m[pivot * 6 + c])) pivot = r;
            if (!(Math.Abs(m[pivot * 6 + c]) > 1e-300)) return null;
            if (pivot != c)
            {
                for (var j = 0; j < 6; j++) (m[c * 6 + j], m[pivot * 6 + j]) = (m[pivot * 6 + j], m[c * 6 + j]);
                (x[c], x[pivot]) = (x[pivot], x[c]);
            }
            for (var r = c + 1; r < 6; r++)
            {
                var f = m[r * 6 + c] / m[c * 6 + c];
                for (var j = c; j < 6; j++) m[r * 6 + j] -= f * m[c * 6 + j];
                x[r] -= f * x[c];
            }
        }
        for (var c = 5; c >= 0; c--)
        {
            var s = x[c];
            for (var j = c + 1; j < 6; j++) s -= m[c * 6 + j] * x[j];
            x[c] = s / m[c * 6 + c];
        }
        return x;
    }
}
