using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// A target picture halved again and again, each level with the points the fine fit tracks. The
/// fit warps the level closest to the picture's size in the frame, so the warped picture is not
/// aliased and its points look as they do in the camera's picture.
/// </summary>
internal sealed class TemplatePyramid : IDisposable
{
    private const int MaxLevels = 5;
    private const int PointsPerLevel = 120;

    private TemplatePyramid(Mat[] levels, Point2f[][] points)
    {
        Levels = levels;
        Points = points;
    }

    public Mat[] Levels { get; }

    /// <summary>Per level, corners worth tracking, in the full picture's pixels (not the level's).</summary>
    public Point2f[][] Points { get; }

    public static TemplatePyramid Build(Mat picture)
    {
        var levels = new List<Mat> { picture.Clone() };
        var shorter = Math.Min(picture.Width, picture.Height);
        while (levels.Count < MaxLevels && shorter >= 48)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
            shorter = (shorter + 1) / 2;
        }
        var points = new Point2f[levels.Count][];
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var levelWidth = level.Width;
            var levelHeight = level.Height;
            var scale = (float)picture.Width / levelWidth;
            // A margin keeps each point's window on the picture, away from what surrounds it in a frame.
            var margin = 6;
            using var mask = new Mat(level.Size(), MatType.CV_8UC1, Scalar.All(0));
            if (levelWidth > 2 * margin && levelHeight > 2 * margin)
                mask[new Rect(margin, margin, levelWidth - 2 * margin, levelHeight - 2 * margin)].SetTo(Scalar.All(255));
            var found = Cv2.GoodFeaturesToTrack(level, PointsPerLevel, 0.01, Math.Max(4, levelWidth / 40.0), mask, 5, false, 0.04);
            points[i] = found.Select(p => new Point2f((p.X + 0.5f) * scale - 0.5f, (p.Y + 0.5f) * scale - 0.5f)).ToArray();
        }
        return new TemplatePyramid(levels.ToArray(), points);
    }

    /// <summary>The level whose pixels are closest to, and not smaller than, the frame's pixels on the picture.</summary>
    public int LevelFor(double framePixelsPerPicturePixel)
    {
        var level = 0;
        while (level + 1 < Levels.Length && framePixelsPerPicturePixel * (1 << (level + 1)) <= 1.0) level++;
        return level;
    }

    public void Dispose()
    {
        foreach (var level in Levels) level.Dispose();
    }
}
