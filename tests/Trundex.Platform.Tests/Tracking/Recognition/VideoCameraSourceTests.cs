/*
 * Checks VideoCameraSource with clips whose camera poses are known. A ViewFixture films its
 * picture, TargetClip makes a video file of the frames, and the source plays it back into a
 * PictureRecognizer whose sightings are compared with the fixture's geometry. Inputs that cannot
 * be opened must give no source and an exact reason. xUnit builds a new instance for each test
 * case, so each has its own temporary folder.
 */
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
            // Each Capture moves the clip on by one picture, so the poses must be asked for in the
            // order they were filmed.
            var frame = source!.Capture(pose);
            Assert.NotNull(frame);
            var result = recognizer.Process(frame!);
            // SingleOrDefault throws on two sightings, so finding the one picture twice fails the
            // test as well as missing it.
            var sighting = result.Sightings.SingleOrDefault();
            Assert.True(sighting is not null, $"frame {i}: the picture was not found");
            // Zip pairs corners by index, so corners found in the right places but in another
            // order count as a large error.
            worstCorner = MathF.Max(worstCorner, scene.TrueCorners(pose).Zip(sighting!.Corners, Vector2.Distance).Max());
            // The picture hangs at the origin, so the length of its found position is itself the
            // error in metres.
            worstPosition = MathF.Max(worstPosition, result.InWorld(sighting).Position.Length());
        }
        // Written before the limits are checked, so the figures are there when a check fails.
        _out.WriteLine($"worst corner error {worstCorner:F2} px, worst position error {worstPosition * 100:F2} cm over {TargetClip.Frames} frames");
        Assert.True(worstCorner < 2, $"corner error {worstCorner} px");
        Assert.True(worstPosition < 0.01f, $"position error {worstPosition} m");

        // At its end the file starts again from its first picture.
        var again = source!.Capture(TargetClip.Pose(0));
        Assert.Single(recognizer.Detect(again!));
    }

    /// <summary>
    /// A landscape clip shown in windows of other shapes: the picture fills the window with its aspect
    /// kept and the phone's lens spans what is shown, so the frames are filmed by a lens whose field of
    /// view spans the shown part's height, and the pose found must be the picture's true one.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]
    public void A_landscape_clip_filling_a_window_of_any_shape_gives_the_pose_the_window_shows(int windowWidth, int windowHeight)
    {
        using var scene = new ViewFixture(TestPictures.Shapes(seed: 21));
        var aspect = windowWidth / (float)windowHeight;
        var shownHeight = Engine.Rendering.FillCrop.Of(640, 480, aspect).Height;
        // Focal length in pixels, from half the shown height; PI / 360 both halves the angle and
        // turns it into radians.
        var focal = shownHeight / 2 / MathF.Tan(ViewFixture.FieldOfView * MathF.PI / 360);
        // For 1920 x 1080 the shown part is 360 rows high, so focal is 180 / tan 25° = 386 and the
        // lens spans about 63.7°. Where all 480 rows are shown it stays at 50°.
        var lens = 2 * MathF.Atan(240 / focal) * 180 / MathF.PI; // the whole frame's vertical field of view
        const int frames = 6;
        // Over the six frames the phone goes from 0.7 m at -20° to 0.95 m at 20°.
        CameraPose Phone(int i) => ViewFixture.Pose(0.7f + 0.05f * i, -20 + 8 * i) with { Aspect = aspect };
        // Only the filming uses the wider lens; Capture below is given the phone's own field of
        // view and the window's aspect.
        var clip = TargetClip.Make(scene, _folder, frames, i => scene.Composer.Compose(Phone(i) with { FieldOfViewDegrees = lens }, 640, 480), $"clip-{windowWidth}x{windowHeight}.mp4");
        using var source = VideoCameraSource.OpenFile(clip, out var problem);
        Assert.True(source is not null, problem);
        using var recognizer = new PictureRecognizer();
        recognizer.Use(new TargetIndex(new[] { scene.Target }));
        for (var i = 0; i < frames; i++)
        {
            var result = recognizer.Process(source!.Capture(Phone(i))!);
            var sighting = result.Sightings.SingleOrDefault();
            Assert.True(sighting is not null, $"frame {i}: the picture was not found");
            var error = result.InWorld(sighting!).Position.Length();
            Assert.True(error < 0.01f, $"frame {i} in a {windowWidth} x {windowHeight} window: the picture is found {error * 100:F1} cm from where it hangs");
        }
    }

    /// <summary>
    /// The part before the colon chooses how the camera is opened. File names are looked up in the
    /// test's folder, device paths are used as they stand.
    /// </summary>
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
        // A fixed byte pattern rather than random data, so each run offers the decoder the same
        // undecodable file.
        File.WriteAllBytes(Path.Combine(_folder, "noise.mp4"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
        var (kind, name) = (camera[..camera.IndexOf(':')], camera[(camera.IndexOf(':') + 1)..]);
        var source = kind == "file" ? VideoCameraSource.OpenFile(Path.Combine(_folder, name), out var problem) : VideoCameraSource.OpenDevice(name, out problem);
        Assert.Null(source);
        Assert.Equal(reason, problem);
    }

    /// <summary>
    /// Runs after the test's own using variables are disposed, so the source is closed before its
    /// clip is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
