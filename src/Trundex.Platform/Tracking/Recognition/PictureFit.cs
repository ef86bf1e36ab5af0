using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// The fine fit of a target in a frame: the target's picture is warped into the frame by the rough
/// homography, and its corners are followed from that warped picture to the frame by Lucas-Kanade
/// optical flow; a homography through where they land replaces the rough one. Since each fit starts
/// from the target's own picture, errors do not add up from frame to frame.
/// The warped picture is blurred as much as the camera blurs the frame: flow from a sharp picture
/// to a blurred one drifts by a few hundredths of a pixel, each point its own way, and on a far
/// picture that is enough to tilt its pose by degrees.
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
    private readonly Mat _trial = new();

    /// <summary>The blurs, in frame pixels, a frame is compared with; the camera's lies among them.</summary>
    private static readonly double[] Blurs = { 0, 0.4, 0.6, 0.8, 1.0, 1.25, 1.5, 2.0 };

    /// <summary>The largest side of the middle of the picture that the blur is judged on.</summary>
    private const int BlurSample = 160;

    /// <summary>The picture less its brightness averaged over a few pixels, around mid-grey.</summary>
    private void Flatten(Mat picture, Mat flat)
    {
        Cv2.GaussianBlur(picture, _blurred, new Size(0, 0), FlattenSigma);
        Cv2.AddWeighted(picture, 1, _blurred, -1, 128, flat);
    }

    private const double FlattenSigma = 4;

    /// <summary>The smallest side, in frame pixels, of the part of the frame around a picture that is flattened.</summary>
    private const int FlattenFrom = 120;

    /// <summary>
    /// The refined fit, or null when too few of the picture's points could be followed.
    /// <paramref name="blur"/> is the frame's blur as last judged; with <paramref name="judgeBlur"/>
    /// it is judged again, on the last pass (the earlier ones bring the picture close enough).
    /// </summary>
    public PictureFitResult? Refine(Mat frame, RecognitionTarget target, double[] rough, int passes, double blur, bool judgeBlur)
    {
        var h = rough;
        PictureFitResult? result = null;
        for (var pass = 0; pass < passes; pass++)
        {
            result = Pass(frame, target, h, blur, judgeBlur && pass == passes - 1, finest: pass == passes - 1);
            if (result is null) return null;
            h = result.Homography;
            blur = result.Blur;
        }
        return result;
    }

    /// <param name="finest">
    /// The last pass, from a fit already within a pixel or two: the flow then looks at the finest
    /// pyramid levels only. On a blurred picture a few dozen pixels wide the coarsest level is
    /// little but noise, and its drift can carry the fit away from frame to frame.
    /// </param>
    private PictureFitResult? Pass(Mat frame, RecognitionTarget target, double[] h, double blur, bool judgeBlur, bool finest)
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

        using var patch = new Mat(frame, roi);
        if (judgeBlur) blur = JudgeBlur(patch, corners, x0, y0, blur);
        if (blur > 0) Cv2.GaussianBlur(_warped, _warped, new Size(0, 0), blur);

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
        Cv2.CalcOpticalFlowPyrLK(flat ? _warpedFlat : _warped, flat ? _patchFlat : patch, from, ref to, out var status, out var error, window, finest ? 1 : 2, Criteria, OpticalFlowFlags.UseInitialFlow);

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
        mask.GetArray(out byte[] inlier);
        var pictureInliers = new List<Point2d>(src.Count);
        var frameInliers = new List<Point2d>(src.Count);
        for (var i = 0; i < src.Count; i++)
        {
            if (inlier[i] == 0) continue;
            pictureInliers.Add(src[i]);
            frameInliers.Add(dst[i]);
        }
        return new PictureFitResult(PictureGeometry.ToArray(fitted), pictureInliers.ToArray(), frameInliers.ToArray(), blur);
    }

    /// <summary>
    /// The blur that makes the warped picture most like the frame in the middle of the picture
    /// (normalised correlation, so light and contrast do not count), or <paramref name="last"/>
    /// when too little of the picture is in view to judge.
    /// </summary>
    private double JudgeBlur(Mat patch, Point2d[] corners, int x0, int y0, double last)
    {
        // The middle half of the picture's bounding box lies inside any view of it the recogniser accepts.
        var minX = corners.Min(c => c.X) - x0;
        var maxX = corners.Max(c => c.X) - x0;
        var minY = corners.Min(c => c.Y) - y0;
        var maxY = corners.Max(c => c.Y) - y0;
        var w = Math.Min(BlurSample, (maxX - minX) / 2);
        var hgt = Math.Min(BlurSample, (maxY - minY) / 2);
        var cx = (minX + maxX) / 2;
        var cy = (minY + maxY) / 2;
        var sx0 = (int)Math.Max(0, Math.Round(cx - w / 2));
        var sy0 = (int)Math.Max(0, Math.Round(cy - hgt / 2));
        var sx1 = (int)Math.Min(patch.Cols, Math.Round(cx + w / 2));
        var sy1 = (int)Math.Min(patch.Rows, Math.Round(cy + hgt / 2));
        if (sx1 - sx0 < 8 || sy1 - sy0 < 8) return last;
        var sample = new Rect(sx0, sy0, sx1 - sx0, sy1 - sy0);
        using var seen = new Mat(patch, sample);
        using var picture = new Mat(_warped, sample);
        var best = last;
        var bestScore = double.NegativeInfinity;
        foreach (var sigma in Blurs)
        {
            // A part of a larger picture is blurred with the pixels around it, not with mirrored ones.
            if (sigma > 0) Cv2.GaussianBlur(picture, _trial, new Size(0, 0), sigma);
            using (var score = new Mat())
            {
                Cv2.MatchTemplate(seen, sigma > 0 ? _trial : picture, score, TemplateMatchModes.CCoeffNormed);
                var s = score.At<float>(0, 0);
                if (s > bestScore)
                {
                    bestScore = s;
                    best = sigma;
                }
            }
        }
        return best;
    }

    public void Dispose()
    {
        _warped.Dispose();
        _warpedFlat.Dispose();
        _patchFlat.Dispose();
        _blurred.Dispose();
        _trial.Dispose();
    }
}
