using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// The fine fit of a target in a frame: the target's picture is warped into the frame by the rough
/// homography, and its corners are followed from that warped picture to the frame by Lucas-Kanade
/// optical flow; a homography through where they land replaces the rough one. Since each fit starts
/// from the target's own picture, errors do not add up from frame to frame.
/// </summary>
internal sealed class PictureFit : IDisposable
{
    private const int Margin = 24;
    private const int MinPoints = 10;
    private static readonly Size Window = new(15, 15);
    private static readonly Size SmallWindow = new(9, 9);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.01);

    private readonly Mat _warped = new();
    private readonly Mat _warpedFlat = new();
    private readonly Mat _patchFlat = new();
    private readonly Mat _blurred = new();

    /// <summary>The picture less its brightness averaged over a few pixels, around mid-grey.</summary>
    private void Flatten(Mat picture, Mat flat)
    {
        Cv2.GaussianBlur(picture, _blurred, new Size(0, 0), FlattenSigma);
        Cv2.AddWeighted(picture, 1, _blurred, -1, 128, flat);
    }

    private const double FlattenSigma = 4;

    /// <summary>The smallest side, in frame pixels, of the part of the frame around a picture that is flattened.</summary>
    private const int FlattenFrom = 120;

    /// <summary>The refined homography, or null when too few of the picture's points could be followed.</summary>
    public double[]? Refine(Mat frame, RecognitionTarget target, double[] rough, int passes)
    {
        var h = rough;
        for (var pass = 0; pass < passes; pass++)
        {
            var next = Pass(frame, target, h);
            if (next is null) return null;
            h = next;
        }
        return h;
    }

    private double[]? Pass(Mat frame, RecognitionTarget target, double[] h)
    {
        var corners = PictureGeometry.Corners(h, target.Width, target.Height);
        var area = Math.Abs(PictureGeometry.SignedArea(corners));
        if (!(area > 1)) return null;
        var scale = Math.Sqrt(area / ((double)target.Width * target.Height));
        var level = target.Pyramid.LevelFor(scale);

        var minX = corners.Min(c => c.X) - Margin;
        var minY = corners.Min(c => c.Y) - Margin;
        var maxX = corners.Max(c => c.X) + Margin;
        var maxY = corners.Max(c => c.Y) + Margin;
        var x0 = (int)Math.Clamp(Math.Floor(minX), 0, frame.Width - 1);
        var y0 = (int)Math.Clamp(Math.Floor(minY), 0, frame.Height - 1);
        var x1 = (int)Math.Clamp(Math.Ceiling(maxX), x0 + 1, frame.Width);
        var y1 = (int)Math.Clamp(Math.Ceiling(maxY), y0 + 1, frame.Height);
        var roi = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (roi.Width < 16 || roi.Height < 16) return null;

        // Level pixels to picture pixels, the rough fit, then frame pixels to the patch's pixels.
        var k = 1 << level;
        var fromLevel = new double[] { k, 0, (k - 1) / 2.0, 0, k, (k - 1) / 2.0, 0, 0, 1 };
        var toPatch = new double[] { 1, 0, -x0, 0, 1, -y0, 0, 0, 1 };
        var warp = PictureGeometry.Multiply(toPatch, PictureGeometry.Multiply(h, fromLevel));
        // The picture is laid over the frame's own pixels: around it the two agree, so what surrounds
        // the picture in the frame does not pull the flow of points near its edges.
        using (var around = new Mat(frame, roi)) around.CopyTo(_warped);
        using (var warpMat = PictureGeometry.ToMat(warp))
            Cv2.WarpPerspective(target.Pyramid.Levels[level], _warped, warpMat, roi.Size, InterpolationFlags.Linear, BorderTypes.Transparent);

        var source = target.Pyramid.Points[level];
        var picturePoints = new List<Point2f>(source.Length);
        var start = new List<Point2f>(source.Length);
        foreach (var p in source)
        {
            var q = PictureGeometry.Apply(h, p.X, p.Y);
            var px = q.X - x0;
            var py = q.Y - y0;
            if (px < 8 || py < 8 || px > roi.Width - 8 || py > roi.Height - 8) continue;
            picturePoints.Add(p);
            start.Add(new Point2f((float)px, (float)py));
        }
        if (start.Count < MinPoints) return null;

        using var patch = new Mat(frame, roi);
        // Light falls unevenly on a real picture, its own picture is evenly lit: both lose their
        // slow changes of brightness, which would otherwise pull the flow towards the light. A
        // picture a few dozen pixels wide is lit evenly enough, and would lose its detail too.
        var flat = Math.Min(roi.Width, roi.Height) >= FlattenFrom;
        if (flat)
        {
            Flatten(_warped, _warpedFlat);
            Flatten(patch, _patchFlat);
        }
        var from = start.ToArray();
        var to = (Point2f[])from.Clone();
        var window = Math.Min(roi.Width, roi.Height) < 160 ? SmallWindow : Window;
        Cv2.CalcOpticalFlowPyrLK(flat ? _warpedFlat : _warped, flat ? _patchFlat : patch, from, ref to, out var status, out var error, window, 2, Criteria, OpticalFlowFlags.UseInitialFlow);

        var src = new List<Point2d>(to.Length);
        var dst = new List<Point2d>(to.Length);
        for (var i = 0; i < to.Length; i++)
        {
            if (status[i] == 0 || !(error[i] < 40)) continue;
            src.Add(new Point2d(picturePoints[i].X, picturePoints[i].Y));
            dst.Add(new Point2d(to[i].X + x0, to[i].Y + y0));
        }
        if (src.Count < MinPoints) return null;
        using var mask = new Mat();
        using var fitted = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 1.5, mask);
        if (fitted.Empty() || Cv2.CountNonZero(mask) < Math.Max(MinPoints, src.Count / 2)) return null;
        return PictureGeometry.ToArray(fitted);
    }

    public void Dispose()
    {
        _warped.Dispose();
        _warpedFlat.Dispose();
        _patchFlat.Dispose();
        _blurred.Dispose();
    }
}
