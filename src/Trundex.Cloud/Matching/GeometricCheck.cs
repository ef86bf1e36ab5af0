using OpenCvSharp;

namespace Trundex.Cloud.Matching;

/// <summary>
/// Confirms a candidate target in a frame: nearest-two matching with a ratio test, then a RANSAC
/// homography whose inliers must be many and whose picture outline must be a plausible quadrilateral.
/// </summary>
public static class GeometricCheck
{
    public const double Ratio = 0.75;
    public const double ReprojectionPixels = 3;
    public const int MinInliers = 15;

    /// <summary>Checks the pairs of (frame feature, target feature) that voted for the target.</summary>
    public static Recognition? Check(IndexedTarget target, FeatureSet frame, IReadOnlyList<LshIndex.Match> pairs)
    {
        var t = target.Features;
        if (pairs.Count < MinInliers) return null;
        var src = pairs.Select(p => new Point2d(t.Points[2 * p.Local], t.Points[2 * p.Local + 1])).ToList();
        var dst = pairs.Select(p => new Point2d(frame.Points[2 * p.Query], frame.Points[2 * p.Query + 1])).ToList();
        return Fit(target, frame, src, dst);
    }

    /// <summary>Checks the target, whose descriptors are given, against all the frame's features: nearest-two matching with the ratio test.</summary>
    public static Recognition? Check(IndexedTarget target, FeatureSet frame, Mat frameDescriptors, byte[] targetDescriptors)
    {
        ArgumentNullException.ThrowIfNull(targetDescriptors);
        var t = target.Features;
        if (t.Count < 4 || frame.Count < 4 || targetDescriptors.Length != t.Count * FeatureSet.DescriptorBytes) return null;
        using var train = Mat.FromPixelData(t.Count, FeatureSet.DescriptorBytes, MatType.CV_8UC1, targetDescriptors, 0);
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var pairs = matcher.KnnMatch(frameDescriptors, train, 3);
        var src = new List<Point2d>();
        var dst = new List<Point2d>();
        foreach (var p in pairs)
        {
            if (p.Length < 2 || p[0].Distance >= Ratio * SecondDistance(p, t)) continue;
            src.Add(new Point2d(t.Points[2 * p[0].TrainIdx], t.Points[2 * p[0].TrainIdx + 1]));
            dst.Add(new Point2d(frame.Points[2 * p[0].QueryIdx], frame.Points[2 * p[0].QueryIdx + 1]));
        }
        return src.Count < MinInliers ? null : Fit(target, frame, src, dst);
    }

    private static Recognition? Fit(IndexedTarget target, FeatureSet frame, List<Point2d> src, List<Point2d> dst)
    {
        var t = target.Features;
        var agree = HomographyRansac.Inliers(src.Select(p => (p.X, p.Y)).ToList(), dst.Select(p => (p.X, p.Y)).ToList(), ReprojectionPixels, src.Count);
        var inliers = agree.Count(a => a);
        if (inliers < MinInliers) return null;
        // The homography itself is fitted by least squares on the agreeing pairs only.
        using var h = Cv2.FindHomography(src.Where((_, i) => agree[i]), dst.Where((_, i) => agree[i]), HomographyMethods.None);
        if (h.Empty()) return null;
        var corners = Cv2.PerspectiveTransform(
            new[] { new Point2f(0, 0), new Point2f(t.Width, 0), new Point2f(t.Width, t.Height), new Point2f(0, t.Height) }, h);
        return Plausible(corners, t, frame) ? new Recognition(target, inliers, corners) : null;
    }

    /// <summary>
    /// The distance to the nearest neighbour at another spot of the picture: a target holds the same
    /// spot seen straight on and tilted, and those two must not count as rivals in the ratio test.
    /// </summary>
    private static float SecondDistance(DMatch[] p, FeatureSet t)
    {
        var (x, y) = (t.Points[2 * p[0].TrainIdx], t.Points[2 * p[0].TrainIdx + 1]);
        for (var k = 1; k < p.Length; k++)
        {
            var (dx, dy) = (t.Points[2 * p[k].TrainIdx] - x, t.Points[2 * p[k].TrainIdx + 1] - y);
            if (dx * dx + dy * dy > SameSpotPixels * SameSpotPixels) return p[k].Distance;
        }
        return float.MaxValue;
    }

    private const float SameSpotPixels = 6;

    /// <summary>Convex, not mirrored, and neither a speck nor many times the frame.</summary>
    private static bool Plausible(Point2f[] c, FeatureSet target, FeatureSet frame)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i]; var b = c[(i + 1) % 4]; var d = c[(i + 2) % 4];
            var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (!float.IsFinite(cross) || cross == 0) return false;
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        if (sign < 0) return false; // image axes point down, so an unmirrored outline turns positively
        double area = 0;
        for (var i = 0; i < 4; i++) area += c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y;
        area = Math.Abs(area) / 2;
        double frameArea = (double)frame.Width * frame.Height;
        return area >= 0.005 * frameArea && area <= 25 * frameArea && target.Width > 0;
    }
}
