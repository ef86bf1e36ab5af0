using System.Numerics;
using Trundex.Platform.Tracking.Recognition;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class VideoCameraSourceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trundex-clip-").FullName;
    private readonly ITestOutputHelper _out;

    public VideoCameraSourceTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_recorded_clip_of_a_picture_seen_by_a_moving_phone_gives_the_pose_of_every_frame()
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 21));
        var clip = TargetClip.Make(scene, _folder);
        using var source = VideoCameraSource.OpenFile(clip, out var problem);
        Assert.True(source is not null, problem);
        using var recognizer = new PictureRecognizer();
        recognizer.Use(new TargetIndex(new[] { scene.Target }));

        var worstCorner = 0f;
        var worstPosition = 0f;
        for (var i = 0; i < TargetClip.Frames; i++)
        {
            var pose = TargetClip.Pose(i);
            var frame = source!.Capture(pose);
            Assert.NotNull(frame);
            var result = recognizer.Process(frame!);
            var sighting = result.Sightings.SingleOrDefault();
            Assert.True(sighting is not null, $"frame {i}: the picture was not found");
            worstCorner = MathF.Max(worstCorner, scene.TrueCorners(pose).Zip(sighting!.Corners, Vector2.Distance).Max());
            worstPosition = MathF.Max(worstPosition, result.InWorld(sighting).Position.Length());
        }
        _out.WriteLine($"worst corner error {worstCorner:F2} px, worst position error {worstPosition * 100:F2} cm over {TargetClip.Frames} frames");
        Assert.True(worstCorner < 2, $"corner error {worstCorner} px");
        Assert.True(worstPosition < 0.01f, $"position error {worstPosition} m");

        // At its end the file starts again from its first picture.
        var again = source!.Capture(TargetClip.Pose(0));
        Assert.Single(recognizer.Detect(again!));
    }

    public static TheoryData<string, string> BadCameras => new()
    {
        { "file:missing.mp4", "there is no such file" },
        { "file:empty.mp4", "it is empty or not a regular file" },
        { "file:noise.mp4", "it cannot be decoded as a video" },
        { "device:/dev/video97", "there is no such device" },
        { "device:/tmp/video0", "a camera device is named /dev/videoN" },
    };

    [Theory]
    [MemberData(nameof(BadCameras))]
    public void A_camera_that_cannot_be_used_is_refused_with_its_reason(string camera, string reason)
    {
        File.WriteAllBytes(Path.Combine(_folder, "empty.mp4"), Array.Empty<byte>());
        File.WriteAllBytes(Path.Combine(_folder, "noise.mp4"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
        var (kind, name) = (camera[..camera.IndexOf(':')], camera[(camera.IndexOf(':') + 1)..]);
        var source = kind == "file" ? VideoCameraSource.OpenFile(Path.Combine(_folder, name), out var problem) : VideoCameraSource.OpenDevice(name, out problem);
        Assert.Null(source);
        Assert.Equal(reason, problem);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
