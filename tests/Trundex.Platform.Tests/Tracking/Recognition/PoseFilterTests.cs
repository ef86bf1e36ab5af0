/*
 * Feeds the pose filter with made-up measurements of a picture and compares what it shows with the
 * known truth. The two tests pull in opposite directions: a still picture must be smoothed well,
 * and a moving one must not lag. Poses are judged by where the picture's four corners land on the
 * screen, in pixels, which joins rotation and position errors in one measure. The filter keeps
 * state between calls, so each case has its own and feeds it every frame in order.
 */
using Trundex.Platform.Tracking.Recognition;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class PoseFilterTests
{
    private const double Width = 0.3;
    private const double Height = 0.225;
    /// <summary>
    /// About 399 pixels of vertical focal length: 240 / tan(31 degrees).
    /// </summary>
    private static readonly PinholeIntrinsics Lens = PinholeIntrinsics.FromVerticalFieldOfView(640, 480, 62);

    private readonly ITestOutputHelper _out;

    public PoseFilterTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_still_picture_measured_with_noise_keeps_much_stiller_than_its_measurements()
    {
        const int seed = 41;
        _out.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var truth = new[] { 0.3, -0.5, 0.1 };
        var place = new[] { 0.1, -0.05, 1.2 };
        var filter = new PoseFilter();
        var raw = new List<double[]>();
        var shown = new List<double[]>();
        for (var i = 0; i < 60; i++)
        {
            // About a seventh of a pixel of noise on the corners, as a fit of a picture a metre away has.
            var r = truth.Select(v => v + 0.002 * Gaussian(random)).ToArray();
            // Depth gets over seven times the noise of the sideways axes, because a small change
            // of distance hardly moves the corners.
            var t = place.Select((v, k) => v + (k < 2 ? 0.0002 : 0.0015) * Gaussian(random)).ToArray();
            var measured = PoseSolver.Make(r, t)!;
            var pose = filter.Next(measured, Lens, Width, Height);
            // The first 20 frames still pass through the filter to build up its state; the other
            // 40 are measured.
            if (i < 20) continue; // settled
            raw.Add(Corners(measured));
            shown.Add(Corners(pose));
        }
        var rawJitter = Jitter(raw);
        var shownJitter = Jitter(shown);
        _out.WriteLine($"corner jitter {rawJitter:F3} px RMS measured, {shownJitter:F3} px shown");
        Assert.True(shownJitter < rawJitter / 3, $"jitter {shownJitter} px shown against {rawJitter} px measured");
        // Low jitter alone could come from a filter stuck at a wrong pose, so the mean of the
        // shown corners must also lie within 0.2 px of the truth.
        var truthCorners = Corners(PoseSolver.Make(truth, place)!);
        var mean = Enumerable.Range(0, 8).Select(c => shown.Average(s => s[c])).ToArray();
        Assert.All(Enumerable.Range(0, 8), c => Assert.True(Math.Abs(mean[c] - truthCorners[c]) < 0.2, $"corner coordinate {c} off by {mean[c] - truthCorners[c]} px"));
    }

    public static TheoryData<double, double> Motions => new()
    {
        // sideways speed (pixels a frame), turn (degrees a frame)
        { 1.5, 0 },
        { 4, 0 },
        { 12, 0 },
        { 0, 3 },
        { 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_moving_picture_is_shown_where_this_frame_sees_it_not_where_the_last_did(double pixelsPerFrame, double degreesPerFrame)
    {
        var random = new Random(7);
        var filter = new PoseFilter();
        var worst = 0.0;
        for (var i = 0; i < 40; i++)
        {
            // Still for a while, then moving: the filter has settled into smoothing when the motion starts.
            var moving = Math.Max(0, i - 20);
            var z = 1.5;
            // Turns pixels into metres at depth z: a sideways shift x moves the image by Fx * x /
            // z pixels. Frames 0 to 20 stand still, and the last one has moved 19 steps.
            var t = new[] { -0.05 + moving * pixelsPerFrame * z / Lens.Fx, 0.02, z };
            var r = new[] { 0.2, -0.4 + moving * degreesPerFrame * Math.PI / 180, 0.05 };
            var truth = PoseSolver.Make(r, t)!;
            var measured = PoseSolver.Make(r.Select(v => v + 0.001 * Gaussian(random)).ToArray(), t.Select(v => v + 0.0001 * Gaussian(random)).ToArray())!;
            var shown = filter.Next(measured, Lens, Width, Height);
            if (moving == 0) continue;
            // The error is taken against the noise-free pose. In the slowest sideways row, showing
            // the previous frame's pose would already be about 1.5 px off, five times the limit.
            var error = Corners(shown).Zip(Corners(truth), (a, b) => Math.Abs(a - b)).Max();
            worst = Math.Max(worst, error);
        }
        _out.WriteLine($"{pixelsPerFrame} px and {degreesPerFrame} degrees a frame: worst corner error while moving {worst:F3} px");
        Assert.True(worst < 0.3, $"corner error {worst} px while moving: the shown pose lags");
    }

    /// <summary>
    /// Projects the four corners, measured from the picture's centre, into eight numbers: x and y
    /// of each corner in turn. The callers rely on that layout.
    /// </summary>
    private static double[] Corners(PoseSolver.Solution pose) =>
        new[] { (-Width / 2, -Height / 2), (Width / 2, -Height / 2), (Width / 2, Height / 2), (-Width / 2, Height / 2) }
            .Select(c => PoseSolver.Project(pose, Lens, c.Item1, c.Item2)).SelectMany(p => new[] { p.X, p.Y }).ToArray();

    /// <summary>
    /// Root mean square distance of the corners from their own mean places. Corners that alternate
    /// between (3, 4) and (-3, -4) around the mean give 5.
    /// </summary>
    private static double Jitter(List<double[]> corners)
    {
        var mean = Enumerable.Range(0, 8).Select(c => corners.Average(s => s[c])).ToArray();
        return Math.Sqrt(corners.Average(s => Enumerable.Range(0, 4).Average(c => Math.Pow(s[2 * c] - mean[2 * c], 2) + Math.Pow(s[2 * c + 1] - mean[2 * c + 1], 2))));
    }

    /// <summary>
    /// Box-Muller: two uniform draws make one standard normal value. NextDouble() can return 0 but
    /// not 1, so the logarithm never gets 0.
    /// </summary>
    private static double Gaussian(Random random) => Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
