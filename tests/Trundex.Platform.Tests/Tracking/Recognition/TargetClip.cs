using System.Diagnostics;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tests.Tracking.Recognition;

/// <summary>
/// A clip of a picture filmed by a moving phone: the picture of <see cref="ViewFixture"/> seen from
/// a phone that swings from one side to the other and steps closer, each frame composed, then
/// encoded with ffmpeg (H.264). <see cref="Pose"/> gives the phone's pose of every frame.
/// </summary>
internal static class TargetClip
{
    public const int Frames = 45;

    public static CameraPose Pose(int frame)
    {
        var t = frame / (float)(Frames - 1);
        return ViewFixture.Pose(1.0f - 0.3f * t, -35 + 70 * t, 0.05f * MathF.Sin(t * 6));
    }

    /// <summary>Writes the clip into <paramref name="folder"/> and gives its path.</summary>
    public static string Make(ViewFixture scene, string folder) => Make(scene, folder, Frames, i => scene.Composer.Compose(Pose(i)));

    /// <summary>Writes a clip of <paramref name="frames"/> 640 x 480 frames made by <paramref name="frame"/> and gives its path.</summary>
    public static string Make(ViewFixture scene, string folder, int frames, Func<int, PictureFrame> frame, string name = "target-clip.mp4")
    {
        var path = Path.Combine(folder, name);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "gray", "-s", "640x480", "-r", "30", "-i", "-", "-c:v", "libx264", "-preset", "veryfast", "-crf", "16", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        for (var i = 0; i < frames; i++) ffmpeg.StandardInput.BaseStream.Write(frame(i).Grey);
        ffmpeg.StandardInput.Close();
        if (!ffmpeg.WaitForExit(30_000)) throw new TimeoutException("ffmpeg did not finish the clip");
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed ({ffmpeg.ExitCode}): {errors.Result}");
        return path;
    }
}
