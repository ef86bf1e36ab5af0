/*
 * Checks the limits of recognition: small, slanted pictures must be found quickly and placed
 * accurately, and unrelated pictures or an empty wall must yield no sighting. Both tests run with
 * the target alone and among nine others, because the index searches differently once it hashes.
 * The nine extra targets come from a class fixture that the test cases share, while each case
 * builds its own index and hands it to a recognizer before the first frame.
 */
using System.Numerics;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class RecognitionRangeTests : IClassFixture<RecognitionRangeTests.OtherTargets>
{
    /// <summary>0.3 s of a camera at 30 frames a second.</summary>
    private const int FramesInTime = 9;

    private readonly ITestOutputHelper _out;
    /// <summary>
    /// xUnit creates this fixture once for the class and disposes it after the last case, so a test
    /// must not dispose these targets.
    /// </summary>
    private readonly OtherTargets _others;

    public RecognitionRangeTests(ITestOutputHelper output, OtherTargets others)
    {
        _out = output;
        _others = others;
    }

    /// <summary>Nine more targets of the same kind: with them, the index hashes instead of comparing with every row.</summary>
    public sealed class OtherTargets : IDisposable
    {
        /// <summary>
        /// Ids and seeds run from 20 to 28, apart from the seeds 3, 4 and 9 used by the tests, so
        /// no extra target shares a picture with them.
        /// </summary>
        public RecognitionTarget[] Targets { get; } = Enumerable.Range(0, 9).Select(i =>
        {
            using var picture = TestPictures.Shapes(seed: 20 + i);
            return TargetPictures.Make(20 + i, $"other {i}", picture, ViewFixture.PictureWidth, out var problem) ?? throw new InvalidOperationException(problem);
        }).ToArray();

        public void Dispose()
        {
            foreach (var t in Targets) t.Dispose();
        }
    }

    /// <summary>
    /// Builds an index of one or ten targets and asserts that it hashes just in the second case;
    /// otherwise a case could pass without exercising the search it is meant for. The caller
    /// disposes the index.
    /// </summary>
    private TargetIndex Index(RecognitionTarget target, bool amongOthers)
    {
        var index = new TargetIndex(amongOthers ? _others.Targets.Prepend(target).ToArray() : new[] { target });
        Assert.Equal(amongOthers, index.IsHashed);
        return index;
    }

    public static TheoryData<float, float, bool> FarViews => new()
    {
        // distance (m), angle (degrees), among nine other targets: the picture is 50 to 100 px wide, seen head on or from the side
        { 1.5f, 0f, false },
        { 1.5f, 60f, false },
        { 2f, 30f, false },
        { 2.5f, 45f, false },
        { 3f, 0f, false },
        { 3f, 30f, false },
        { 1.5f, 60f, true },
        { 2.5f, 45f, true },
        { 3f, 0f, true },
        { 3f, 30f, true },
    };

    [Theory]
    [MemberData(nameof(FarViews))]
    public void A_far_picture_is_found_within_a_third_of_a_second_and_followed_on_its_corners(float distance, float angle, bool amongOthers)
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 3));
        using var index = Index(scene.Target, amongOthers);
        // Replaces the index the recognizer works with, so this must come before the first frame
        // is processed.
        scene.Recognizer.Use(index);
        var pose = ViewFixture.Pose(distance, angle);
        var foundAt = -1;
        RecognitionResult? result = null;
        // Runs 24 frames although the picture must appear in the first 9. Even when found as late
        // as frame 8, it has 15 more frames to be followed before the last result is judged.
        for (var i = 0; i < FramesInTime + 15; i++)
        {
            result = scene.Recognizer.Process(scene.Frame(pose, 0.8, 3, seed: i));
            if (foundAt < 0 && result.Sightings.Count > 0) foundAt = i;
        }
        // The value stays -1 if nothing was ever sighted, which fails here too; frames 0 to 8
        // pass.
        Assert.True(foundAt >= 0 && foundAt < FramesInTime, $"found at frame {foundAt}");

        var sighting = Assert.Single(result!.Sightings);
        Assert.Equal(scene.Target.Id, sighting.TargetId);
        Assert.True(sighting.Tracked);
        var cornerError = scene.TrueCorners(pose).Zip(sighting.Corners, Vector2.Distance).Max();
        var (position, _) = result.InWorld(sighting);
        _out.WriteLine($"{distance} m, {angle} degrees: found at frame {foundAt}, corners {cornerError:F2} px, position {position.Length() * 100:F2} cm");
        Assert.True(cornerError < 2, $"corner error {cornerError} px");
        // The picture is expected at the world origin, so the length of its position is the error.
        // The allowance grows with distance: 1.5 cm at 1.5 m and 3 cm at 3 m.
        Assert.True(position.Length() < 0.01f * distance, $"position error {position.Length()} m");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Other_pictures_and_a_bare_wall_are_never_taken_for_a_target_near_or_far(bool amongOthers)
    {
        using var targetPicture = TestPictures.Shapes(seed: 3);
        using var target = TargetPictures.Make(1, "target", targetPicture, ViewFixture.PictureWidth, out var problem) ?? throw new InvalidOperationException(problem);
        using var recognizer = new PictureRecognizer();
        using var index = Index(target, amongOthers);
        // The recognizer is kept for the whole test, so what it carries over from one view to the
        // next is covered as well.
        recognizer.Use(index);

        // Pictures of the same kind (shapes from other seeds) and one without features, side by side on the wall.
        using var composer = new PictureFrameComposer(seed: 11);
        using var first = TestPictures.Shapes(seed: 4);
        using var second = TestPictures.Shapes(seed: 9);
        using var plain = TestPictures.Plain();
        var others = new[]
        {
            new HungPicture("shapes 4", first, ViewFixture.PictureWidth, new Vector3(-0.35f, 0, 0), ViewFixture.FacingPlusZ),
            new HungPicture("shapes 9", second, ViewFixture.PictureWidth, Vector3.Zero, ViewFixture.FacingPlusZ),
            new HungPicture("plain", plain, ViewFixture.PictureWidth, new Vector3(0.35f, 0, 0), ViewFixture.FacingPlusZ),
        };
        var frames = 0;
        try
        {
            foreach (var withPictures in new[] { true, false })
            {
                // Empties the composer's list for the bare wall pass; the pictures themselves live
                // on until the finally block disposes them.
                composer.Pictures.Clear();
                if (withPictures) composer.Pictures.AddRange(others);
                foreach (var distance in new[] { 0.5f, 1f, 2f, 3f })
                    foreach (var angle in new[] { 0f, 40f })
                        for (var i = 0; i < 2 * PictureRecognizer.SearchSteps; i++)
                        {
                            var pose = ViewFixture.Pose(distance, angle);
                            // The counter runs on across all views, giving each frame its own
                            // noise. In total there are 2 walls x 4 distances x 2 angles x 2 *
                            // SearchSteps frames.
                            var seen = recognizer.Process(ViewFixture.Degrade(composer.Compose(pose), 0.8, 3, seed: frames++)).Sightings;
                            Assert.True(seen.Count == 0, $"{(withPictures ? "other pictures" : "a bare wall")} at {distance} m, {angle} degrees, frame {i}: taken for {string.Join(", ", seen.Select(s => s.Key))}");
                        }
            }
        }
        finally
        {
            foreach (var p in others) p.Dispose();
        }
    }
}
