using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Trundex.Cloud.Matching;

/// <summary>ORB key points and binary descriptors, on a picture scaled to at most <see cref="MaxSide"/>.</summary>
public static class FeatureExtractor
{
    public const int MaxSide = 640;
    public const int TargetFeatures = 500;
    public const int QueryFeatures = 1000;

    /// <summary>Features seen straight on: what a camera frame is matched with.</summary>
    public static FeatureSet Extract(Mat gray, int maxFeatures)
    {
        using var scaled = ScaleDown(gray);
        var (points, bytes) = Detect(scaled, maxFeatures, null);
        return new FeatureSet(scaled.Width, scaled.Height, points.ToArray(), bytes.ToArray());
    }

    /// <summary>
    /// A target's features: those seen straight on, and those seen on the picture squeezed to half
    /// along a few directions, as a camera at about 60 degrees sees it, put back into the picture's
    /// own coordinates. ORB alone does not recognise a picture tilted that far.
    /// </summary>
    public static FeatureSet ExtractTarget(Mat gray)
    {
        using var scaled = ScaleDown(gray);
        var (points, bytes) = Detect(scaled, TargetFeatures, null);
        foreach (var degrees in TiltDirections)
        {
            using var squeeze = Squeeze(scaled.Size(), degrees, out var size);
            using var view = new Mat();
            using var smoothed = new Mat();
            // Smooth across the squeezed direction first, so the half-size view does not alias.
            Cv2.GaussianBlur(scaled, smoothed, new Size(0, 0), 0.8);
            Cv2.WarpAffine(smoothed, view, squeeze, size, InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(0));
            using var inverse = new Mat();
            Cv2.InvertAffineTransform(squeeze, inverse);
            var (p, d) = Detect(view, TiltedFeatures, inverse);
            points.AddRange(p);
            bytes.AddRange(d);
        }
        return new FeatureSet(scaled.Width, scaled.Height, points.ToArray(), bytes.ToArray());
    }

    public const int TiltedFeatures = 250;
    private static readonly double[] TiltDirections = [0, 45, 90, 135];

    // Turns by the direction, halves the height, and shifts so that the whole picture is in view.
    private static Mat Squeeze(Size picture, double degrees, out Size size)
    {
        var a = degrees * Math.PI / 180;
        var (c, s) = (Math.Cos(a), Math.Sin(a));
        double[,] m = { { c, -s, 0 }, { 0.5 * s, 0.5 * c, 0 } };
        var corners = new[] { (0.0, 0.0), (picture.Width, 0.0), (picture.Width, picture.Height), (0.0, picture.Height) }
            .Select(p => (X: m[0, 0] * p.Item1 + m[0, 1] * p.Item2, Y: m[1, 0] * p.Item1 + m[1, 1] * p.Item2)).ToArray();
        var (minX, minY) = (corners.Min(p => p.X), corners.Min(p => p.Y));
        size = new Size((int)Math.Ceiling(corners.Max(p => p.X) - minX), (int)Math.Ceiling(corners.Max(p => p.Y) - minY));
        var mat = new Mat(2, 3, MatType.CV_64FC1);
        mat.Set(0, 0, m[0, 0]); mat.Set(0, 1, m[0, 1]); mat.Set(0, 2, -minX);
        mat.Set(1, 0, m[1, 0]); mat.Set(1, 1, m[1, 1]); mat.Set(1, 2, -minY);
        return mat;
    }

    private static (List<float> Points, List<byte> Descriptors) Detect(Mat image, int maxFeatures, Mat? backToPicture)
    {
        using var orb = ORB.Create(maxFeatures);
        using var descriptors = new Mat();
        orb.DetectAndCompute(image, null, out var keyPoints, descriptors);
        var count = descriptors.Empty() ? 0 : descriptors.Rows;
        var points = new List<float>(count * 2);
        var back = backToPicture is null ? null : new[]
        {
            backToPicture.At<double>(0, 0), backToPicture.At<double>(0, 1), backToPicture.At<double>(0, 2),
            backToPicture.At<double>(1, 0), backToPicture.At<double>(1, 1), backToPicture.At<double>(1, 2),
        };
        for (var i = 0; i < count; i++)
        {
            var (x, y) = (keyPoints[i].Pt.X, keyPoints[i].Pt.Y);
            if (back is not null) (x, y) = ((float)(back[0] * x + back[1] * y + back[2]), (float)(back[3] * x + back[4] * y + back[5]));
            points.Add(x);
            points.Add(y);
        }
        var bytes = new byte[count * FeatureSet.DescriptorBytes];
        if (count > 0)
        {
            if (!descriptors.IsContinuous() || descriptors.Cols != FeatureSet.DescriptorBytes)
                throw new InvalidOperationException("ORB returned descriptors of an unexpected shape");
            Marshal.Copy(descriptors.Data, bytes, 0, bytes.Length);
        }
        return (points, [.. bytes]);
    }

    private static Mat ScaleDown(Mat gray)
    {
        var side = Math.Max(gray.Width, gray.Height);
        if (side <= MaxSide) return gray.Clone();
        var f = (double)MaxSide / side;
        var size = new Size(Math.Max(1, (int)Math.Round(gray.Width * f)), Math.Max(1, (int)Math.Round(gray.Height * f)));
        var dst = new Mat();
        Cv2.Resize(gray, dst, size, 0, 0, InterpolationFlags.Area);
        return dst;
    }
}
