/*
 * Measures the whole recogniser on rendered frames whose camera pose is known. One test gives it a
 * single frame for each view and checks corners, position and angle; the other gives it 30 frames
 * from a still camera and checks where the pose has settled. The picture sits at the world's
 * origin, so the length of a found world position is itself the error. AngleDegrees compares
 * rotations and also serves the pose solver tests.
 */
using System.Numerics;
using Trundex.Platform.Tracking.Recognition;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class RecognitionAccuracyTests
{
    private readonly ITestOutputHelper _out;

    public RecognitionAccuracyTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<float, float, double, double> Views => new()
    {
        // distance (m), angle (degrees), blur (px), noise (grey levels)
        { 1f, 0f, 0, 0 },
        { 0.5f, 0f, 0, 0 },
        { 1f, 30f, 0, 0 },
        { 1f, 60f, 0, 0 },
        { 0.6f, 60f, 0, 0 },
        { 1f, 0f, 1.0, 4 },
        { 1f, 30f, 1.0, 4 },
        { 1.5f, 0f, 0.7, 3 },
        { 0.8f, 45f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_picture_seen_from_a_known_pose_is_found_with_its_corners_and_pose(float distance, float angle, double blur, double noise)
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 3));
        var pose = ViewFixture.Pose(distance, angle);
        var frame = scene.Frame(pose, blur, noise);
        var result = scene.Recognizer.Process(frame);

        var sighting = Assert.Single(result.Sightings);
        var truth = scene.TrueCorners(pose);
        // Corners are paired by index, so both lists must name them in the same order; the worst
        // pair counts.
        var cornerError = truth.Zip(sighting.Corners, Vector2.Distance).Max();
        var (position, rotation) = result.InWorld(sighting);
        var positionError = position.Length();
        var angleError = AngleDegrees(rotation, ViewFixture.FacingPlusZ);
        _out.WriteLine($"{distance} m, {angle} degrees, blur {blur}, noise {noise}: corners {cornerError:F2} px, position {positionError * 100:F2} cm, angle {angleError:F2} degrees");

        Assert.True(cornerError < 2, $"corner error {cornerError} px");
        // The allowance is one percent of the distance: 5 mm at half a metre, 15 mm at 1.5 m.
        Assert.True(positionError < 0.01f * distance, $"position error {positionError} m");
        // Further away a head-on picture's tilt shows in fractions of a pixel only: the angle is held to 1 degree up to 1 m.
        if (distance <= 1) Assert.True(angleError < 1, $"angle error {angleError} degrees");
    }

    public static TheoryData<float, float> FarViews => new()
    {
        // distance (m), angle (degrees): a head-on picture's tilt shows in hundredths of a pixel only
        { 3f, 0f },
        { 2.5f, 0f },
        { 2f, 0f },
        { 2.5f, 30f },
    };

    [Theory]
    [MemberData(nameof(FarViews))]
    public void A_far_picture_followed_by_a_still_phone_settles_within_a_degree_of_its_angle(float distance, float angle)
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 3));
        var pose = ViewFixture.Pose(distance, angle, height: 0.1f);
        // Brings the picture's world rotation into the camera's space, where the sighting gives
        // its own.
        var truthInCamera = Quaternion.Inverse(pose.Rotation) * ViewFixture.FacingPlusZ;
        var errors = new List<float>();
        RecognitionResult? result = null;
        for (var i = 0; i < 30; i++)
        {
            // The pose stays the same but each frame has its own noise seed, so the recogniser
            // gets fresh errors to average. It must be the same recogniser throughout, as it
            // carries the tracking from frame to frame.
            result = scene.Recognizer.Process(scene.Frame(pose, 0.8, 3, seed: 200 + i));
            if (result.Sightings.Count > 0) errors.Add(AngleDegrees(result.Sightings[0].RotationInCamera, truthInCamera));
        }
        // Frames without a sighting add no error, so the list can be shorter than 30. This check
        // makes sure the last frame had one, and with it that the last error belongs to that
        // frame.
        var sighting = Assert.Single(result!.Sightings);
        var (position, _) = result.InWorld(sighting);
        _out.WriteLine($"{distance} m, {angle} degrees: angle error by frame {string.Join(" ", errors.Select(e => e.ToString("F2")))}; position {position.Length() * 100:F2} cm");
        Assert.True(errors[^1] < 1, $"angle error {errors[^1]} degrees after 30 frames");
        Assert.True(position.Length() < 0.01f, $"position error {position.Length()} m");
    }

    internal static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value.
        var d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        // Rounding can push the dot product just above 1, where Acos gives NaN. The result is
        // doubled because the product is the cosine of half the angle: 0.7071 gives 45, so 90
        // degrees.
        return 2 * MathF.Acos(MathF.Min(1, d)) * 180 / MathF.PI;
    }
}
