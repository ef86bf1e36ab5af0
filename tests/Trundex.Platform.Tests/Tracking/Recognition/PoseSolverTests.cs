/*
 * Checks that the solver recovers a picture's pose from a known view. Each test makes a true pose,
 * turns it into the homography from picture to frame, and solves back from that or from points
 * mapped through it. The first test demands near-exact answers without noise; the second shows
 * that using all noisy points beats using four. Fit supplies the synthetic point pairs, and angles
 * are compared with the helper of the recognition accuracy tests.
 */
using OpenCvSharp;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class PoseSolverTests
{
    private static readonly PinholeIntrinsics Lens = PinholeIntrinsics.FromVerticalFieldOfView(640, 480, 62);

    public static TheoryData<double, double, double> Views => new()
    {
        // distance (m), turn about the picture's vertical and horizontal axes (degrees)
        { 2.5, 0, 0 }, // exactly square on: the planar solver alone gives no numbers there
        { 1, 0, 0 },
        { 1.2, 35, -10 },
        { 3, 20, 5 },
        { 0.6, -55, 15 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_pose_of_an_exact_view_is_found_from_its_homography_and_from_its_points(double distance, double yaw, double pitch)
    {
        using var picture = TestPictures.Shapes(seed: 3);
        using var target = TargetPictures.Make(1, "picture", picture, 0.3f, out var problem) ?? throw new InvalidOperationException(problem);
        // The sideways offsets grow with the distance, so the picture's centre stays at the same
        // place in the view in every row. Angles go in as radians.
        var truth = PoseSolver.Make(new[] { pitch * Math.PI / 180, yaw * Math.PI / 180, 0.02 }, new[] { 0.04 * distance, -0.03 * distance, distance })!;
        var h = PoseSolver.Homography(truth, Lens, target.Width, target.Height, target.PhysicalWidth);

        var fromHomography = PoseSolver.Solve(h, target.Width, target.Height, target.PhysicalWidth, Lens);
        // No previous pose is given, so the solver cannot lean on an earlier answer.
        var fromPoints = PoseSolver.Solve(Fit(h, target, noise: 0, seed: 0), target, Lens, previous: null);

        foreach (var pose in new[] { fromHomography, fromPoints })
        {
            Assert.NotNull(pose);
            // The limits are 0.05 degrees and, on the next line, one millimetre: room for
            // rounding, not for a wrong solution.
            Assert.True(RecognitionAccuracyTests.AngleDegrees(pose.Rotation, truth.Rotation) < 0.05, $"angle {RecognitionAccuracyTests.AngleDegrees(pose.Rotation, truth.Rotation)} degrees");
            Assert.True((pose.Position - truth.Position).Length() < 1e-3, $"position {pose.Position} against {truth.Position}");
        }
    }

    [Fact]
    public void Fitting_every_point_gives_a_better_angle_than_the_four_corners_of_the_same_noisy_points()
    {
        // A far picture seen a little from the side: noise of a fifth of a pixel on a hundred points.
        using var picture = TestPictures.Shapes(seed: 3);
        using var target = TargetPictures.Make(1, "picture", picture, 0.3f, out var problem) ?? throw new InvalidOperationException(problem);
        var truth = PoseSolver.Make(new[] { 0.05, 0.35, 0.01 }, new[] { 0.1, 0.05, 2.0 })!;
        var h = PoseSolver.Homography(truth, Lens, target.Width, target.Height, target.PhysicalWidth);
        double pointsError = 0, cornersError = 0;
        const int trials = 20;
        for (var seed = 0; seed < trials; seed++)
        {
            // Both methods work on the same noisy points in a trial, so the difference comes from
            // how many they use.
            var fit = Fit(h, target, noise: 0.2, seed);
            var all = PoseSolver.Solve(fit, target, Lens, previous: null)!;
            // The same points, but only the four nearest the corners.
            var corners = new[] { (0.0, 0.0), (target.Width, 0.0), (target.Width, target.Height), (0.0, (double)target.Height) }
                .Select(c => Enumerable.Range(0, fit.PicturePoints.Length).MinBy(i => Math.Abs(fit.PicturePoints[i].X - c.Item1) + Math.Abs(fit.PicturePoints[i].Y - c.Item2)))
                .ToArray();
            // Four pairs determine a homography completely, so their noise goes straight into it
            // with nothing to average it out.
            using var few = Cv2.FindHomography(corners.Select(i => fit.PicturePoints[i]), corners.Select(i => fit.FramePoints[i]));
            var four = PoseSolver.Solve(PictureGeometry.ToArray(few), target.Width, target.Height, target.PhysicalWidth, Lens)!;
            // Dividing each error by the number of trials makes the sum a mean.
            pointsError += RecognitionAccuracyTests.AngleDegrees(all.Rotation, truth.Rotation) / trials;
            cornersError += RecognitionAccuracyTests.AngleDegrees(four.Rotation, truth.Rotation) / trials;
        }
        Assert.True(pointsError < 0.5 * cornersError, $"mean angle error {pointsError:F3} degrees from all points, {cornersError:F3} from four");
    }

    /// <summary>A fit of a grid of the picture's points landing where the homography puts them, with Gaussian noise in pixels.</summary>
    internal static PictureFitResult Fit(double[] h, RecognitionTarget target, double noise, int seed)
    {
        var random = new Random(seed);
        var picturePoints = new List<Point2d>();
        var framePoints = new List<Point2d>();
        for (var gy = 0; gy < 10; gy++)
            for (var gx = 0; gx < 10; gx++)
            {
                // Cell centres: for a width of 400 the columns run from 20 to 380. Rows are the
                // outer loop, so a point's index is gy * 10 + gx.
                var p = new Point2d((gx + 0.5) * target.Width / 10, (gy + 0.5) * target.Height / 10);
                var q = PictureGeometry.Apply(h, p.X, p.Y);
                picturePoints.Add(p);
                // Only the frame side is disturbed. With zero noise the points are exactly where
                // the homography puts them.
                framePoints.Add(new Point2d(q.X + noise * Gaussian(random), q.Y + noise * Gaussian(random)));
            }
        // The result carries the exact homography even when the points are noisy, so the noise
        // reaches the solver through the frame points alone.
        return new PictureFitResult(h, picturePoints.ToArray(), framePoints.ToArray(), 0);
    }

    /// <summary>
    /// A standard normal value from two uniform draws; 1 - NextDouble() stays above 0 and keeps the
    /// logarithm finite.
    /// </summary>
    private static double Gaussian(Random random) => Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
