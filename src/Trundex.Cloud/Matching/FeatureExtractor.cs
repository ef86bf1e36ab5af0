using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Trundex.Cloud.Matching;

/// <summary>ORB key points and binary descriptors, on a picture scaled to at most <see cref="MaxSide"/>.</summary>
public static class FeatureExtractor
{
    public const int MaxSide = 640;
    public const int TargetFeatures = 500;
    public const int QueryFeatures = 1000;

    public static FeatureSet Extract(Mat gray, int maxFeatures)
    {
        using var scaled = ScaleDown(gray);
        using var orb = ORB.Create(maxFeatures);
        using var descriptors = new Mat();
        orb.DetectAndCompute(scaled, null, out var keyPoints, descriptors);
        var count = descriptors.Empty() ? 0 : descriptors.Rows;
        var points = new float[count * 2];
        for (var i = 0; i < count; i++)
        {
            points[2 * i] = keyPoints[i].Pt.X;
            points[2 * i + 1] = keyPoints[i].Pt.Y;
        }
        var bytes = new byte[count * FeatureSet.DescriptorBytes];
        if (count > 0)
        {
            if (!descriptors.IsContinuous() || descriptors.Cols != FeatureSet.DescriptorBytes)
                throw new InvalidOperationException("ORB returned descriptors of an unexpected shape");
            Marshal.Copy(descriptors.Data, bytes, 0, bytes.Length);
        }
        return new FeatureSet(scaled.Width, scaled.Height, points, bytes);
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
