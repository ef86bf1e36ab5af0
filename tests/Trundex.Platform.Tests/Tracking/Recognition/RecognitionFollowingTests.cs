/*
 * Runs the picture recognizer over sequences of composed camera frames and compares the corners it
 * reports with the true ones computed from the same pose. Each test builds its own ViewFixture,
 * passes frames to one recognizer in order, and so exercises the state it carries from frame to
 * frame. The three sequences cover losing and finding a picture again, jitter while the phone is
 * still, and lag when it starts to move. Noise seeds derive from the frame number, so a run
 * repeats, and measurements go to the test output.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking.Recognition;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class RecognitionFollowingTests
{
    private readonly ITestOutputHelper _out;

    public RecognitionFollowingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_picture_is_found_followed_while_the_phone_moves_lost_when_it_leaves_the_view_and_found_again_when_it_returns()
    {
        // One recognizer serves all 120 frames, since following depends on what earlier frames
        // left behind.
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 5));
        var log = new List<string>();
        var worst = 0f;
        var cameIntoView = 0;
        var wasInView = false;
        for (var i = 0; i < 120; i++)
        {
            // Swing slowly across, then turn away until the picture is out of view, then back.
            var angle = i < 40 ? -20 + i : i < 60 ? 20 + (i - 40) * 4 : i < 80 ? 100 - (i - 60) * 4 : 20 - (i - 80);
            var pose = ViewFixture.Pose(0.9f, 0, 0.02f * MathF.Sin(i * 0.2f));
            // Only the rotation is replaced, so the phone turns on the spot. The angle peaks at
            // 100 for frame 60, and the factor 0.6 makes that a 60 degree turn.
            pose = pose with { Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, angle * MathF.PI / 180 * 0.6f) };
            var result = scene.Recognizer.Process(scene.Frame(pose, 0.6, 2, seed: i));
            var sighting = result.Sightings.Count > 0 ? result.Sightings[0] : null;
            var inView = InView(scene.TrueCorners(pose));
            // Restarts the deadline at each entry into view: a picture entering at frame 70 may be
            // missed up to frame 78, and frame 79 fails.
            if (inView && !wasInView) cameIntoView = i;
            wasInView = inView;
            // Entries read like "12:t" when tracked, "12:d" when sighted but not tracked, and
            // "12:-(out)" when unseen and out of view; the assertions after the loop search for
            // these marks.
            log.Add($"{i}:{(sighting is null ? "-" : sighting.Tracked ? "t" : "d")}{(inView ? "" : "(out)")}");
            if (sighting is not null)
            {
                Assert.True(inView, $"frame {i}: found while the picture is out of view");
                var error = scene.TrueCorners(pose).Zip(sighting.Corners, Vector2.Distance).Max();
                worst = MathF.Max(worst, error);
            }
            // Found within 0.3 s of coming into view: 9 frames of a camera at 30 frames a second.
            else if (inView && i - cameIntoView >= 9) Assert.Fail($"frame {i}: the picture is in view but not found: {string.Join(" ", log)}");
        }
        _out.WriteLine(string.Join(" ", log));
        _out.WriteLine($"worst corner error {worst:F2} px");
        Assert.True(worst < 2, $"worst corner error {worst} px");
        Assert.Contains("(out)", string.Concat(log));
        Assert.True(log.Count(l => l.Contains(":t")) > 80, "the picture was mostly looked for again instead of followed");
        Assert.True(log.Count(l => l.Contains(":d")) >= 2, "found once only: never lost and found again");
    }

    [Fact]
    public void A_still_phone_sees_the_pose_keep_still_in_noisy_frames()
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 8));
        var pose = ViewFixture.Pose(1f, 20);
        var corners = new List<Vector2[]>();
        for (var i = 0; i < 40; i++)
        {
            var s = Assert.Single(scene.Recognizer.Process(scene.Frame(pose, 0.8, 3, seed: 100 + i)).Sightings);
            corners.Add(s.Corners);
        }
        // Averages each of the four corners over the 40 frames. Jitter is measured from this mean,
        // not from the true corners, so a constant offset does not count here.
        var mean = Enumerable.Range(0, 4).Select(c => corners.Aggregate(Vector2.Zero, (sum, k) => sum + k[c]) / corners.Count).ToArray();
        var rms = MathF.Sqrt(corners.Average(k => Enumerable.Range(0, 4).Average(c => Vector2.DistanceSquared(k[c], mean[c]))));
        _out.WriteLine($"jitter {rms:F3} px RMS over {corners.Count} frames");
        Assert.True(rms < 0.5f, $"jitter {rms} px RMS");
    }

    [Theory]
    [InlineData(0.004f)]
    [InlineData(0.01f)]
    public void A_phone_that_starts_moving_after_keeping_still_is_followed_within_the_frame(float metresPerFrame)
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 8));
        var lines = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            // Still long enough for the pose to be smoothed, then sliding sideways along the wall.
            var moved = Math.Max(0, i - 16) * metresPerFrame;
            // Frames 0 to 16 stand still and frame 17 is the first displaced one. At 0.01 m a
            // frame, the last frame is 0.23 m to the side.
            var pose = ViewFixture.Pose(1.2f, 15) with { Position = ViewFixture.Pose(1.2f, 15).Position + new Vector3(moved, 0, 0) };
            var sighting = Assert.Single(scene.Recognizer.Process(scene.Frame(pose, 0.8, 3, seed: 300 + i)).Sightings);
            if (i <= 16) continue;
            var truth = scene.TrueCorners(pose);
            var before = scene.TrueCorners(pose with { Position = pose.Position - new Vector3(metresPerFrame, 0, 0) });
            // Takes the corner that moved least and, for the error, the corner that is furthest
            // off, which makes the comparison the strictest one.
            var step = truth.Zip(before, Vector2.Distance).Min();
            var error = truth.Zip(sighting.Corners, Vector2.Distance).Max();
            lines.Add($"{i}: {error:F2}/{step:F2}");
            // A pose lagging one whole frame would be off by about a full step, so half a step
            // tells the two apart. With a step of 3 px the limit is 1.5 px; from 4 px on, the
            // fixed 2 px applies.
            Assert.True(error < step / 2 && error < 2, $"frame {i}: corners {error} px from this frame's, the picture moved {step} px since the last: {string.Join(" ", lines)}");
        }
        _out.WriteLine("frame: corner error / pixels moved since the last frame: " + string.Join(" ", lines));
    }

    private static bool InView(Vector2[] corners)
    {
        var quad = corners.Select(c => new OpenCvSharp.Point2d(c.X, c.Y)).ToArray();
        // Asks for 0.05 more than the recognizer's own minimum, so a picture barely past that
        // minimum counts as out of view.
        return PictureGeometry.FractionInside(quad, 640, 480) >= PictureRecognizer.MinFractionInView + 0.05;
    }
}
