/*
 * Streams raw frames from OpeningFrames into the standard input of an ffmpeg process, which writes
 * the video, and returns 0 on success or 1 when ffmpeg reports an error.
 */
using System.Diagnostics;
using Trundex.Tools.OpeningVideo;

// Renders the opening video and encodes it with ffmpeg: 640 x 640, 30 fps, H.264, yuv420p, no sound.
// Usage: dotnet run --project tools/OpeningVideo [-- OUTPUT.mp4]
var output = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("src", "Trundex.App", "StreamingAssets", "opening.mp4"));
Directory.CreateDirectory(Path.GetDirectoryName(output)!);

// Redirecting standard input requires UseShellExecute to be off.
var info = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
foreach (var a in new[]
{
    "-y", "-hide_banner", "-loglevel", "error",
    "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{OpeningFrames.Size}x{OpeningFrames.Size}", "-framerate", $"{OpeningFrames.FramesPerSecond}", "-i", "pipe:0",
    "-c:v", "libx264", "-preset", "veryslow", "-crf", "18", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-an",
    "file:" + output,
})
    info.ArgumentList.Add(a);

var frames = new OpeningFrames();
// One buffer serves all frames, since each Render overwrites it in full. Raw video has no header,
// so its four bytes per pixel and row length must match the rgba format and size given to ffmpeg.
var rgba = new byte[OpeningFrames.Size * OpeningFrames.Size * 4];
using var ffmpeg = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg could not be started.");
// Leaving this block closes the pipe, which tells ffmpeg that the input has ended; waiting for its
// exit before that would hang.
using (var input = ffmpeg.StandardInput.BaseStream)
    for (var i = 0; i < OpeningFrames.FrameCount; i++)
    {
        frames.Render(i, rgba);
        input.Write(rgba);
    }
ffmpeg.WaitForExit();
if (ffmpeg.ExitCode != 0)
{
    Console.Error.WriteLine($"ffmpeg failed with exit code {ffmpeg.ExitCode}.");
    return 1;
}
Console.WriteLine($"{output}: {OpeningFrames.FrameCount} frames, {new FileInfo(output).Length / 1024} KB.");
return 0;
