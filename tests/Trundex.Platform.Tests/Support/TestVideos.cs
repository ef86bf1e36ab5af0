using System.Diagnostics;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// Small videos made with ffmpeg once per test run. In "counter.mp4" (64 x 48, 30 fps, 2 s) every
/// frame is one flat grey whose level grows with the frame's index, so a picture tells which frame
/// it is; <see cref="CounterLevels"/> holds the level of each frame as ffmpeg itself decodes it.
/// "long.mp4" (64 x 48, 30 fps, 60 s) decodes to far more than a pipe and the queue ahead hold, so
/// its ffmpeg is still running while it plays.
/// </summary>
public static class TestVideos
{
    public const int CounterFrames = 60;
    public const double CounterRate = 30;

    private static readonly Lazy<string> Folder = new(Make);
    private static readonly Lazy<byte[]> Levels = new(ReadLevels);

    public static string Path(string name) => System.IO.Path.Combine(Folder.Value, name);

    public static string Counter => Path("counter.mp4");

    public static string Long => Path("long.mp4");

    /// <summary>The red level of the centre pixel of each frame of the counter video.</summary>
    public static byte[] CounterLevels => Levels.Value;

    /// <summary>The index of the counter frame whose level is nearest to this one.</summary>
    public static int CounterFrameOf(byte level)
    {
        var levels = CounterLevels;
        var best = 0;
        for (var i = 1; i < levels.Length; i++)
            if (Math.Abs(levels[i] - level) < Math.Abs(levels[best] - level)) best = i;
        return best;
    }

    private static string Make()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-videos-").FullName;
        const string counter = "color=c=black:s=64x48:r=30:d=2,format=yuv420p,geq=lum='16+N*3':cb=128:cr=128";
        Ffmpeg("-f", "lavfi", "-i", counter, "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "15", "-movflags", "+faststart", System.IO.Path.Combine(folder, "counter.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=duration=60:size=64x48:rate=30", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", System.IO.Path.Combine(folder, "long.mp4"));
        const string pattern = "testsrc=duration=2:size=320x240:rate=30";
        Ffmpeg("-f", "lavfi", "-i", pattern, "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", System.IO.Path.Combine(folder, "pattern.mp4"));
        Ffmpeg("-f", "lavfi", "-i", pattern, "-c:v", "libx264", "-pix_fmt", "yuv420p", System.IO.Path.Combine(folder, "pattern-moov-last.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=duration=1:size=96x64:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:duration=1",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", System.IO.Path.Combine(folder, "with-sound.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=duration=4:size=96x64:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:duration=4",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", System.IO.Path.Combine(folder, "with-sound-4s.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "color=c=red:s=8200x16:r=1:d=1", "-c:v", "ffv1", System.IO.Path.Combine(folder, "too-wide.mkv"));
        // Fewer pixels than 8192 x 8192, but one side over 8192 (4:4:4, since 4:2:0 would round the height to even).
        Ffmpeg("-f", "lavfi", "-i", "color=c=red:s=100x8193:r=1:d=1,format=yuv444p", "-c:v", "ffv1", System.IO.Path.Combine(folder, "too-tall.mkv"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=64x48:rate=1", "-frames:v", "1", System.IO.Path.Combine(folder, "still.png"));
        Ffmpeg("-f", "lavfi", "-i", "sine=frequency=440:duration=1", System.IO.Path.Combine(folder, "sound-only.wav"));
        File.WriteAllText(System.IO.Path.Combine(folder, "notes.txt"), "This is not a video.\n");
        // Nobody ever writes to it: opening it for reading would block for good.
        if (mkfifo(System.IO.Path.Combine(folder, "pipe.mp4"), 0b110_000_000) != 0) throw new IOException("mkfifo failed.");
        var random = new Random(7);
        var noise = new byte[20_000];
        random.NextBytes(noise);
        File.WriteAllBytes(System.IO.Path.Combine(folder, "noise.mp4"), noise);
        // Cut in half: with its index at the front, the first half still plays; with it at the end, nothing does.
        foreach (var (source, cut) in new[] { ("pattern.mp4", "pattern-cut.mp4"), ("pattern-moov-last.mp4", "pattern-moov-last-cut.mp4") })
        {
            var bytes = File.ReadAllBytes(System.IO.Path.Combine(folder, source));
            File.WriteAllBytes(System.IO.Path.Combine(folder, cut), bytes[..(bytes.Length / 2)]);
        }
        return folder;
    }

    private static byte[] ReadLevels()
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-i", Counter, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var memory = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(memory);
        process.WaitForExit();
        var all = memory.ToArray();
        const int frameBytes = 64 * 48 * 4;
        var levels = new byte[all.Length / frameBytes];
        for (var i = 0; i < levels.Length; i++) levels[i] = all[i * frameBytes + (24 * 64 + 32) * 4];
        return levels;
    }

    /// <summary>A 200 KB video of 8192 x 8192 pixels in one flat colour (RGB 48, 96, 192), two frames.</summary>
    public static string Huge => HugeVideo.Value;

    private static readonly Lazy<string> HugeVideo = new(() =>
    {
        var path = Path("huge.mp4");
        Ffmpeg("-f", "lavfi", "-i", "color=c=0x3060c0:size=8192x8192:rate=2:duration=1", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", path);
        return path;
    });

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    private static void Ffmpeg(params string[] args)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y" }.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg {string.Join(' ', args)} failed: {errors}");
    }
}
