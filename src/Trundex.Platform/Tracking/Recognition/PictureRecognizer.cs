using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Finds and follows known pictures in a stream of camera frames. A target not yet seen is
/// looked for by its features: the frame's ORB descriptors are matched against the index of all
/// targets, the ratio test keeps the distinct matches, and a target with enough votes gets a
/// RANSAC homography, which the fine fit then refines. A target found is followed from frame to
/// frame by optical flow on its points and the fit is made again each frame; when that fails, or
/// too little of the picture is left in view, the target is lost and looked for again.
/// Not thread-safe: one thread processes the frames.
/// </summary>
public sealed class PictureRecognizer : IDisposable
{
    public const float RatioTest = 0.75f;
    public const double RansacPixels = 3.0;
    public const int MinVotes = 12;
    public const int MinInliers = 15;

    /// <summary>
    /// Votes and inliers enough in an enlarged part of the frame: a far picture has few features
    /// at all, and the fine fit from the picture's own pixels still has to agree before it counts.
    /// </summary>
    public const int MinFarInliers = 8;

    /// <summary>How much of a picture's area must be inside the frame for it to be found or kept.</summary>
    public const double MinFractionInView = 0.6;

    /// <summary>The smallest area, in frame pixels, a picture may cover to be found (a 30 cm picture 3 m away, seen 60 degrees from the side).</summary>
    public const double MinArea = 500;

    /// <summary>While a target is followed, the others are looked for in every this many frames.</summary>
    public const int SearchEvery = 4;

    private const int FrameFeatures = 1000;

    /// <summary>While a target is followed, how blurred the camera shows it is judged again every this many frames.</summary>
    private const int JudgeBlurEvery = 8;

    /// <summary>
    /// The parts of the frame, as fractions of its width and height, that are enlarged twice to
    /// find pictures too small for the whole frame's features. They overlap by an eighth, so a
    /// far picture lies wholly in one of them.
    /// </summary>
    private static readonly (double X, double Y, double W, double H)[] Tiles =
    {
        (0, 0, 0.5625, 0.5833), (0.4375, 0, 0.5625, 0.5833), (0, 0.4167, 0.5625, 0.5833), (0.4375, 0.4167, 0.5625, 0.5833),
    };

    /// <summary>How far, in pixels, a picture may move between two frames and still be followed.</summary>
    private const int FlowReach = 60;

    private const int FlowStride = 3;
    private const int MinFlowPoints = 10;
    private static readonly Size FlowWindow = new(15, 15);
    private static readonly TermCriteria FlowCriteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    private readonly OrbFeatures _orb = new(FrameFeatures);
    private readonly OrbFeatures _tileOrb = OrbFeatures.ForSmallPictures(FrameFeatures, levels: 5, fastThreshold: 5);
    private readonly Mat _enlarged = new();
    private int _searchStep;
    private readonly PictureFit _fit = new();
    private readonly Dictionary<int, double[]> _followed = new();
    private readonly Dictionary<int, PoseFilter> _filters = new();
    private readonly Dictionary<int, double> _blurs = new();
    private readonly Dictionary<int, int> _followedFrames = new();
    private Mat? _previous;
    private TargetIndex? _index;
    private long _frames;

    // Each step works on a few hundred points or a patch of the frame: handing such work to
    // OpenCV's thread pool costs more than it saves, and the cores are the renderer's.
    public PictureRecognizer() => OpenCvThreads.KeepOnCaller();

    /// <summary>The targets to look for from the next frame on; targets no longer in it are dropped.</summary>
    public void Use(TargetIndex index)
    {
        _index = index;
        var ids = index.Targets.Select(t => t.Id).ToHashSet();
        foreach (var id in _followed.Keys.ToList())
            if (!ids.Contains(id)) Drop(id);
        foreach (var id in _blurs.Keys.ToList())
            if (!ids.Contains(id)) _blurs.Remove(id);
    }

    public TargetIndex? Index => _index;

    /// <summary>Where the searches' time went.</summary>
    public SearchProfile Profile { get; } = new();

    public RecognitionResult Process(PictureFrame frame)
    {
        var grey = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
        var sightings = new List<Sighting>();
        var index = _index;
        if (index is not null && index.Targets.Count > 0)
        {
            Follow(grey, frame, index, sightings);
            if (_followed.Count < index.Targets.Count && (_followed.Count == 0 || _frames % SearchEvery == 0))
            {
                // One look a frame, in turn: the whole frame, then each enlarged part of it.
                var step = _searchStep++ % (1 + Tiles.Length);
                Search(grey, frame, index, sightings, step - 1);
            }
        }
        _frames++;
        _previous?.Dispose();
        _previous = grey.Clone();
        grey.Dispose();
        return new RecognitionResult(frame.Number, sightings, frame.PhonePosition, frame.PhoneRotation);
    }

    /// <summary>The whole frame and each of its enlarged parts looked at in one frame rather than in turn.</summary>
    public static int SearchSteps => 1 + Tiles.Length;

    /// <summary>Forgets the targets being followed: the next frames look for them again.</summary>
    public void Forget()
    {
        _followed.Clear();
        _filters.Clear();
        _followedFrames.Clear();
    }

    private void Drop(int id)
    {
        _followed.Remove(id);
        _filters.Remove(id);
        _followedFrames.Remove(id);
    }

    /// <summary>Looks for every target in one frame, as if none had been seen before (the detector alone, every look at once).</summary>
    public IReadOnlyList<Sighting> Detect(PictureFrame frame)
    {
        var index = _index;
        var sightings = new List<Sighting>();
        if (index is null || index.Targets.Count == 0) return sightings;
        using var grey = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
        var followed = new Dictionary<int, double[]>(_followed);
        var filters = new Dictionary<int, PoseFilter>(_filters);
        var counts = new Dictionary<int, int>(_followedFrames);
        Forget();
        for (var tile = -1; tile < Tiles.Length; tile++) Search(grey, frame, index, sightings, tile);
        Forget();
        foreach (var (id, h) in followed) _followed[id] = h;
        foreach (var (id, f) in filters) _filters[id] = f;
        foreach (var (id, n) in counts) _followedFrames[id] = n;
        return sightings;
    }

    private void Follow(Mat grey, PictureFrame frame, TargetIndex index, List<Sighting> sightings)
    {
        if (_followed.Count == 0) return;
        foreach (var target in index.Targets)
        {
            if (!_followed.TryGetValue(target.Id, out var last)) continue;
            var predicted = _previous is not null && _previous.Size() == grey.Size() ? Flow(_previous, grey, target, last) : last;
            var count = _followedFrames.GetValueOrDefault(target.Id) + 1;
            var fitted = predicted is null ? null : _fit.Refine(grey, target, predicted, 1, _blurs.GetValueOrDefault(target.Id), count % JudgeBlurEvery == 0);
            var sighting = fitted is null ? null : Accept(target, fitted, frame, tracked: true);
            if (sighting is null)
            {
                Drop(target.Id);
                continue;
            }
            _followed[target.Id] = fitted!.Homography;
            _followedFrames[target.Id] = count;
            sightings.Add(sighting);
        }
    }

    /// <summary>Where the picture has moved since the last frame: its points followed by optical flow, and a homography through them.</summary>
    private static double[]? Flow(Mat previous, Mat current, RecognitionTarget target, double[] last)
    {
        var points = target.Pyramid.Points[0];
        var from = PictureGeometry.Apply(last, points);
        var keep = new List<int>(from.Length);
        var width = current.Cols;
        var height = current.Rows;
        // A third of the points is enough to say where the picture went; the fine fit then uses them all.
        for (var i = 0; i < from.Length; i += FlowStride)
            if (from[i].X >= 0 && from[i].Y >= 0 && from[i].X < width && from[i].Y < height) keep.Add(i);
        if (keep.Count < MinFlowPoints) return null;
        // Only the part of the frames around the picture: the pyramids of whole frames cost more than the flow.
        var minX = keep.Min(i => from[i].X) - FlowReach;
        var minY = keep.Min(i => from[i].Y) - FlowReach;
        var maxX = keep.Max(i => from[i].X) + FlowReach;
        var maxY = keep.Max(i => from[i].Y) + FlowReach;
        var x0 = (int)Math.Clamp(minX, 0, width - 1);
        var y0 = (int)Math.Clamp(minY, 0, height - 1);
        var roi = new Rect(x0, y0, (int)Math.Clamp(maxX, x0 + 1, width) - x0, (int)Math.Clamp(maxY, y0 + 1, height) - y0);
        var start = keep.Select(i => new Point2f(from[i].X - x0, from[i].Y - y0)).ToArray();
        var to = (Point2f[])start.Clone();
        byte[] status;
        using (var before = new Mat(previous, roi))
        using (var after = new Mat(current, roi))
            Cv2.CalcOpticalFlowPyrLK(before, after, start, ref to, out status, out _, FlowWindow, 2, FlowCriteria);
        var src = new List<Point2d>(keep.Count);
        var dst = new List<Point2d>(keep.Count);
        for (var i = 0; i < keep.Count; i++)
        {
            if (status[i] == 0) continue;
            var p = points[keep[i]];
            src.Add(new Point2d(p.X, p.Y));
            dst.Add(new Point2d(to[i].X + x0, to[i].Y + y0));
        }
        if (src.Count < MinFlowPoints) return null;
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, RansacPixels, mask);
        if (h.Empty() || Cv2.CountNonZero(mask) < MinFlowPoints) return null;
        return PictureGeometry.ToArray(h);
    }

    /// <param name="tile">The enlarged part of the frame to look in, or -1 for the whole frame.</param>
    private void Search(Mat grey, PictureFrame frame, TargetIndex index, List<Sighting> sightings, int tile)
    {
        Profile.Search();
        var started = Stopwatch.GetTimestamp();
        using var descriptors = new Mat();
        var points = tile < 0 ? _orb.Detect(grey, descriptors) : DetectEnlarged(grey, Tiles[tile], descriptors);
        Profile.Features(started);
        if (points.Length < MinInliers) return;
        started = Stopwatch.GetTimestamp();
        var nearest = index.Nearest(descriptors);
        Profile.Index(started);
        started = Stopwatch.GetTimestamp();

        // Votes: the frame points whose best match is clearly better than the second best, per target.
        var votes = new List<(int Query, int Row)>?[index.Targets.Count];
        for (var q = 0; q < nearest.Length; q++)
        {
            var pair = nearest[q];
            if (pair.Length == 0) continue;
            if (pair.Length > 1 && !(pair[0].Distance < RatioTest * pair[1].Distance)) continue;
            if (pair[0].Distance > 80) continue;
            var owner = index.Owner[pair[0].TrainIdx];
            (votes[owner] ??= new()).Add((pair[0].QueryIdx, pair[0].TrainIdx));
        }
        Profile.Votes(started);

        for (var i = 0; i < votes.Length; i++)
        {
            var list = votes[i];
            var target = index.Targets[i];
            if (list is null || list.Count < (tile < 0 ? MinVotes : MinFarInliers) || _followed.ContainsKey(target.Id)) continue;
            var src = list.Select(v => { var p = target.Points[index.Point[v.Row]]; return new Point2d(p.X, p.Y); }).ToList();
            var dst = list.Select(v => new Point2d(points[v.Query].X, points[v.Query].Y)).ToList();
            started = Stopwatch.GetTimestamp();
            using var mask = new Mat();
            using var rough = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, RansacPixels, mask, 2000, 0.995);
            var enough = !rough.Empty() && Cv2.CountNonZero(mask) >= (tile < 0 ? MinInliers : MinFarInliers);
            var roughArray = enough ? PictureGeometry.ToArray(rough) : null;
            Profile.Homography(started);
            if (roughArray is null || !Plausible(roughArray, target, frame)) continue;
            started = Stopwatch.GetTimestamp();
            var fitted = _fit.Refine(grey, target, roughArray, 3, _blurs.GetValueOrDefault(target.Id), judgeBlur: true);
            if (fitted is not null) _filters.Remove(target.Id);
            var sighting = fitted is null ? null : Accept(target, fitted, frame, tracked: false);
            Profile.Fit(started);
            if (sighting is null) continue;
            _followed[target.Id] = fitted!.Homography;
            _followedFrames[target.Id] = 0;
            sightings.Add(sighting);
        }
    }

    /// <summary>The features of a part of the frame enlarged twice, at the frame's own pixels.</summary>
    private Point2f[] DetectEnlarged(Mat grey, (double X, double Y, double W, double H) part, Mat descriptors)
    {
        var x0 = (int)Math.Round(part.X * grey.Cols);
        var y0 = (int)Math.Round(part.Y * grey.Rows);
        var roi = new Rect(x0, y0, Math.Min(grey.Cols - x0, (int)Math.Round(part.W * grey.Cols)), Math.Min(grey.Rows - y0, (int)Math.Round(part.H * grey.Rows)));
        using (var view = new Mat(grey, roi))
            Cv2.Resize(view, _enlarged, new Size(roi.Width * 2, roi.Height * 2), 0, 0, InterpolationFlags.Linear);
        var points = _tileOrb.Detect(_enlarged, descriptors);
        for (var i = 0; i < points.Length; i++)
            points[i] = new Point2f(x0 + (points[i].X + 0.5f) / 2 - 0.5f, y0 + (points[i].Y + 0.5f) / 2 - 0.5f);
        return points;
    }

    private static bool Plausible(double[] h, RecognitionTarget target, PictureFrame frame)
    {
        var corners = PictureGeometry.Corners(h, target.Width, target.Height);
        if (!PictureGeometry.IsConvex(corners)) return false;
        var area = PictureGeometry.SignedArea(corners);
        if (area < MinArea) return false;
        return PictureGeometry.FractionInside(corners, frame.Width, frame.Height) >= MinFractionInView;
    }

    /// <summary>
    /// The sighting of a fit that passes, with the pose smoothed over the frames the target has been
    /// followed; its corners and homography are the smoothed pose's, so they agree with the content.
    /// </summary>
    private Sighting? Accept(RecognitionTarget target, PictureFitResult fit, PictureFrame frame, bool tracked)
    {
        if (!Plausible(fit.Homography, target, frame)) return null;
        if (!_filters.TryGetValue(target.Id, out var filter)) _filters[target.Id] = filter = new PoseFilter();
        var measured = PoseSolver.Solve(fit, target, frame.Intrinsics, filter.State);
        if (measured is null) return null;
        _blurs[target.Id] = fit.Blur;
        var k = frame.Intrinsics;
        var width = (double)target.PhysicalWidth;
        var height = width * target.Height / target.Width;
        var pose = filter.Next(measured, k, width, height);
        var corners = new[] { (-width / 2, -height / 2), (width / 2, -height / 2), (width / 2, height / 2), (-width / 2, height / 2) }
            .Select(c => PoseSolver.Project(pose, k, c.Item1, c.Item2)).Select(c => new Vector2((float)c.X, (float)c.Y)).ToArray();
        var h = PoseSolver.Homography(pose, k, target.Width, target.Height, target.PhysicalWidth);
        return new Sighting(target.Id, target.Key, corners, h, pose.Position, pose.Rotation, tracked);
    }

    public void Dispose()
    {
        _orb.Dispose();
        _tileOrb.Dispose();
        _enlarged.Dispose();
        _fit.Dispose();
        _previous?.Dispose();
    }
}
