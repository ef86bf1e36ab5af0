using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>ORB corners and their 32-byte binary descriptors. One instance per thread: the detector keeps scratch state.</summary>
public sealed class OrbFeatures : IDisposable
{
    private readonly ORB _orb;

    public OrbFeatures(int maxFeatures)
        : this(ORB.Create(maxFeatures, 1.2f, 8, 31, 0, 2, ORBScoreType.Harris, 31, 12))
    {
    }

    private OrbFeatures(ORB orb) => _orb = orb;

    /// <summary>
    /// For pictures a few dozen pixels wide, or frames enlarged twice: two scales only, and a lower
    /// corner threshold, since enlarged or small pictures have softer corners. The descriptors are
    /// those of the default detector, so the two match each other.
    /// </summary>
    public static OrbFeatures ForSmallPictures(int maxFeatures, int levels = 2, int fastThreshold = 7) =>
        new(ORB.Create(maxFeatures, 1.2f, levels, 31, 0, 2, ORBScoreType.Harris, 31, fastThreshold));

    /// <summary>The features of a grey picture; <paramref name="descriptors"/> gets one row a point.</summary>
    public Point2f[] Detect(Mat grey, Mat descriptors, Mat? mask = null)
    {
        _orb.DetectAndCompute(grey, mask ?? new Mat(), out var keyPoints, descriptors);
        var points = new Point2f[keyPoints.Length];
        for (var i = 0; i < points.Length; i++) points[i] = keyPoints[i].Pt;
        return points;
    }

    public void Dispose() => _orb.Dispose();
}
