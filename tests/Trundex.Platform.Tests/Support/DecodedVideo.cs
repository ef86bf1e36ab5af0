/*
 * Reads a video back through two child processes: ffprobe gives the text fields, ffmpeg the raw
 * pictures, and Read joins them into one record. Run, RunBytes and RunErrors get their child from
 * Start, read both of its pipes and only then wait for its exit. A non-zero exit code fails the
 * test in Run and RunBytes, but not in DecodeErrors. DecodedSound calls Run and RunBytes too, so a
 * change to them reaches the sound tests.
 */
using System.Diagnostics;
using System.Globalization;

namespace Trundex.Platform.Tests.Support;

/// <summary>A video file as ffprobe and ffmpeg read it back: its size, frame count, length and pictures (RGB).</summary>
public sealed record DecodedVideo(int Width, int Height, int Frames, double Seconds, string Codec, string PixelFormat, byte[][] Pictures)
{
    public static DecodedVideo Read(string path)
    {
        var probe = Run("ffprobe", ["-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,nb_read_frames,codec_name,pix_fmt:format=duration", "-of", "default=noprint_wrappers=1", path]);
        // ToDictionary throws on a key that comes twice, so the duration is asked of the format
        // only and not of the stream as well.
        var values = probe.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        var width = int.Parse(values["width"], CultureInfo.InvariantCulture);
        var height = int.Parse(values["height"], CultureInfo.InvariantCulture);
        // Each picture once, as stored: a sound stream that starts earlier (AAC priming) must not add pictures at the start.
        var raw = RunBytes("ffmpeg", ["-v", "error", "-i", path, "-map", "0:v:0", "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);
        var size = width * height * 3;
        // At 64 x 48 a picture is 9216 bytes. The division drops an incomplete picture at the end.
        // Pictures is thus counted from the decoded bytes, while Frames is ffprobe's own count,
        // and a test can compare the two.
        var pictures = Enumerable.Range(0, raw.Length / size).Select(i => raw.AsSpan(i * size, size).ToArray()).ToArray();
        return new DecodedVideo(width, height, int.Parse(values["nb_read_frames"], CultureInfo.InvariantCulture),
            double.Parse(values["duration"], CultureInfo.InvariantCulture), values["codec_name"], values["pix_fmt"], pictures);
    }

    /// <summary>The picture's colour at a point.</summary>
    public (int R, int G, int B) At(int picture, int x, int y)
    {
        // Rows follow each other without padding: at width 64, x 2 and y 1 give (64 + 2) * 3 =
        // 198. An x of Width or more lands in a later row.
        var i = (y * Width + x) * 3;
        var p = Pictures[picture];
        return (p[i], p[i + 1], p[i + 2]);
    }

    /// <summary>Whether ffmpeg decodes the whole file without a single error line.</summary>
    public static string DecodeErrors(string path) =>
        RunErrors("ffmpeg", ["-v", "error", "-i", path, "-f", "null", "-"]);

    internal static string Run(string program, string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(program, args));

    internal static byte[] RunBytes(string program, string[] args)
    {
        using var process = Start(program, args);
        using var output = new MemoryStream();
        // Read alongside the output: a child blocked on a full error pipe would never close its
        // output, and CopyTo would not return.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(60_000), $"{program} did not end");
        Assert.True(process.ExitCode == 0, $"{program} failed: {errors.Result}");
        return output.ToArray();
    }

    /// <summary>
    /// The exit code is left to the caller's judgement of the text: an empty result means that no
    /// error line was written.
    /// </summary>
    private static string RunErrors(string program, string[] args)
    {
        using var process = Start(program, args);
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), $"{program} did not end");
        return errors.Result.Trim();
    }

    private static Process Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
