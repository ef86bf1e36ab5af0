/*
 * Covers the camera and target options from the command line to a recognised picture. The parsing
 * test checks accepted and refused combinations, and the fallback test checks the warning for a
 * camera that cannot be opened. The long test renders a clip with known camera poses, encodes it
 * with ffmpeg, feeds it to a headless run and compares the found positions with the poses. It
 * needs ffmpeg on the path, and its clip, poster and app data live in one temporary folder.
 */
using System.Diagnostics;
using System.Numerics;
using Trundex.Content.Imaging;
using Trundex.App.Hosting;
using Trundex.App.Scenes;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Platform.Tracking.Targets;
using Xunit.Abstractions;

namespace Trundex.App.Tests.Hosting;

public sealed class CommandLineCameraTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trundex-camera-").FullName;
    private readonly ITestOutputHelper _out;

    public CommandLineCameraTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Targets_may_be_given_more_than_once_and_the_camera_is_a_file_or_a_device_not_both()
    {
        // The parser's error text is passed as the assertion message, so an unexpected refusal
        // prints its own reason.
        Assert.True(CommandLine.TryParse(new[] { "--target", "a.png", "--camera-file", "clip.mp4", "--target", "/pics/b.jpg" }, out var o, out var error), error);
        Assert.Equal(new[] { "a.png", "/pics/b.jpg" }, o.TargetPaths);
        Assert.Equal("clip.mp4", o.CameraFile);
        Assert.True(CommandLine.TryParse(new[] { "--camera-device", "/dev/video2" }, out o, out error), error);
        Assert.Equal("/dev/video2", o.CameraDevice);

        Assert.False(CommandLine.TryParse(new[] { "--camera-file", "a.mp4", "--camera-device", "/dev/video0" }, out _, out error));
        Assert.Equal("--camera-file and --camera-device both name the camera: give one of them.", error);
        foreach (var option in new[] { "--target", "--camera-file", "--camera-device" })
        {
            Assert.False(CommandLine.TryParse(new[] { option, "" }, out _, out error));
            Assert.Equal($"{option} needs a value, not an empty text.", error);
        }
    }

    [Theory]
    [InlineData("file", "missing.mp4", "The camera file {0} cannot be used (there is no such file); the simulated room is the camera.")]
    [InlineData("device", "/dev/video97", "The camera device /dev/video97 cannot be used (there is no such device); the simulated room is the camera.")]
    public void A_camera_that_cannot_be_used_gives_one_line_and_the_room_is_filmed(string kind, string name, string line)
    {
        // The file name is placed in the fresh temporary folder, where it cannot exist; the device
        // path is used as it stands.
        var path = kind == "file" ? Path.Combine(_folder, name) : name;
        var log = new MemoryLogSink();
        var options = new AppHostOptions { DataDir = Path.Combine(_folder, "data"), ConsoleLog = false, CameraFile = kind == "file" ? path : null, CameraDevice = kind == "device" ? path : null };
        var runtime = TrundexApp.CreateRuntime(options, new MemorySettingsBackend(), log);
        // Comparing the whole list means a second warning would fail too. The device line has no
        // placeholder, so formatting leaves it unchanged.
        Assert.Equal(new[] { string.Format(line, path) }, log.Texts(LogLevel.Warning).ToArray());
        Assert.Null(ArTracker.Instance(runtime).ImageTargets!.ExternalSource);
    }

    [Fact]
    public void With_a_camera_file_and_a_target_picture_the_pose_of_the_picture_in_the_clip_is_found_frame_by_frame()
    {
        // The clip: the panda, 30 cm wide, filmed from a phone that swings past it (the scene's marker is the poster).
        var posterPath = Path.Combine(_folder, "panda.png");
        var poster = TargetArt.Panda().ToTexture("Panda");
        WritePng(posterPath, poster);
        // A quarter turn about X carries the +Y axis to +Z, the side on which the camera swings.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        using var composer = new PictureFrameComposer(seed: 3);
        using var hung = HungPicture.FromRgba("poster", poster.Width, poster.Height, poster.Pixels, 0.3f, Vector3.Zero, facing);
        composer.Pictures.Add(hung);
        const int frames = 40;
        // Frame 0 stands at -25 degrees and frame 39 at +25, hence the division by frames - 1.
        // Position and rotation use the same angle on a circle of 0.6 m, so the picture's centre
        // stays 0.6 m straight ahead of the camera.
        CameraPose Pose(int i)
        {
            var angle = (-25 + 50f * i / (frames - 1)) * MathF.PI / 180;
            return new CameraPose(new Vector3(0.6f * MathF.Sin(angle), 0, 0.6f * MathF.Cos(angle)), Quaternion.CreateFromAxisAngle(Axis.Y, angle), 62);
        }
        var clip = Path.Combine(_folder, "clip.mp4");
        // The sequence is lazy: a frame is composed when the encoder asks for it, after the one
        // before has been written.
        Encode(clip, Enumerable.Range(0, frames).Select(i => composer.Compose(Pose(i)).Grey));

        var log = new MemoryLogSink();
        var options = new AppHostOptions { DataDir = Path.Combine(_folder, "data"), ConsoleLog = false, CameraFile = clip, TargetPaths = new[] { posterPath } };
        var runtime = TrundexApp.CreateRuntime(options, new MemorySettingsBackend(), log);
        var host = new HeadlessHost(runtime);
        TrundexApp.Start(runtime, DynamicTargetScene.Name, options.Links);
        // Three seconds of play outlast the clip, which is 40 frames at 30 a second or about 1.3
        // seconds, so it starts over during the run.
        var player = new ScriptPlayer(Script.Parse("wait 3"), runtime, TrundexApp.DataFolderOf(options.DataDir));
        var tracker = ArTracker.Instance(runtime);
        var checkedFrames = 0;
        var worst = 0f;
        // Number of the last result handled. The host can step several times before the worker
        // delivers a new one, and the same result must not be counted twice.
        long seen = -1;
        while (!player.IsFinished)
        {
            host.Step(player);
            var result = tracker.ImageTargets!.Worker?.Latest;
            if (result is null || result.FrameNumber == seen || result.FrameNumber < 2) continue;
            seen = result.FrameNumber;
            // Empty results are accepted only until the first frame has been checked; after that,
            // a frame without the picture fails the test.
            if (checkedFrames == 0 && result.Sightings.Count == 0) continue; // the picture is still being described
            // Frame number 2 gives index 0, 41 gives 39, and 42 wraps round to 0.
            var index = (int)((result.FrameNumber - 2) % frames); // the first picture was read when the file was opened, then read again
            // Throws if the picture is reported more than once in a frame; none at all gives null
            // and the message below.
            var sighting = result.Sightings.SingleOrDefault();
            Assert.True(sighting is not null, $"clip frame {index} (after {checkedFrames} frames found): the picture was not found");
            var inCamera = sighting.PositionInCamera;
            // Where the picture's centre (the world's origin) is in the camera's space of that frame.
            var truth = Vector3.Transform(-Pose(index).Position, Quaternion.Inverse(Pose(index).Rotation));
            worst = MathF.Max(worst, Vector3.Distance(truth, inCamera));
            checkedFrames++;
        }
        _out.WriteLine($"{checkedFrames} frames checked, worst position error {worst * 100:F2} cm");
        // At least as many results as the clip has frames must have been compared, so a few lucky
        // matches are not enough.
        Assert.True(checkedFrames >= frames, $"only {checkedFrames} frames were recognised");
        Assert.True(worst < 0.01f, $"position error {worst} m");
        // The object made for the first picture given as a target; it must count as found when the
        // script ends.
        var own = runtime.Find("Own Target 1")!.GetComponent<ImageTargetBase>()!;
        Assert.True(own.IsFound);
        Assert.Contains(log.Texts(LogLevel.Info), l => l == $"The camera's pictures come from the video file {clip}.");
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The pixels go over in one block, so the array must hold width × height × 4 bytes in RGBA
    /// order with rows packed tightly.
    /// </summary>
    private static void WritePng(string path, Trundex.Engine.Rendering.Texture2D texture)
    {
        var info = new SkiaSharp.SKImageInfo(texture.Width, texture.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bitmap = new SkiaSharp.SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
        using var data = SkiaSharp.SKImage.FromBitmap(bitmap).Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Raw video has no headers, so ffmpeg cuts the stream by size alone: each array must be 640 ×
    /// 480 = 307,200 bytes, or the later pictures shift.
    /// </summary>
    private static void Encode(string path, IEnumerable<byte[]> greyFrames)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "gray", "-s", "640x480", "-r", "30", "-i", "-", "-c:v", "libx264", "-crf", "16", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // Reading starts before the frames are written; otherwise a full error pipe could block
        // ffmpeg while this side is blocked writing to it.
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        foreach (var frame in greyFrames) ffmpeg.StandardInput.BaseStream.Write(frame);
        // The end of the input tells ffmpeg to finish the file; without it the wait below would
        // run out.
        ffmpeg.StandardInput.Close();
        Assert.True(ffmpeg.WaitForExit(30_000), "ffmpeg did not finish");
        Assert.True(ffmpeg.ExitCode == 0, errors.Result);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
