using System.Diagnostics;
using System.Globalization;

namespace Trundex.Desktop.Tests.Support;

/// <summary>A video file read back with ffprobe and ffmpeg: size, frame count, length, pictures as RGB.</summary>
public sealed record VideoFile(int Width, int Height, int Frames, double Seconds, string Codec, string PixelFormat, byte[][] Pictures)
{
    public static VideoFile Read(string path)
    {
        var probe = Text(Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,nb_read_frames,codec_name,pix_fmt:format=duration", "-of", "default=noprint_wrappers=1", path));
        var values = probe.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        int Int(string key) => int.Parse(values[key], CultureInfo.InvariantCulture);
        var (width, height) = (Int("width"), Int("height"));
        // Each picture once, as stored: a sound stream that starts earlier (AAC priming) must not add pictures at the start.
        var raw = Run("ffmpeg", "-v", "error", "-i", path, "-map", "0:v:0", "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        var size = width * height * 3;
        var pictures = Enumerable.Range(0, raw.Length / size).Select(i => raw.AsSpan(i * size, size).ToArray()).ToArray();
        return new VideoFile(width, height, Int("nb_read_frames"), double.Parse(values["duration"], CultureInfo.InvariantCulture),
            values["codec_name"], values["pix_fmt"], pictures);
    }

    /// <summary>Mean difference per channel between a picture of the video and an RGBA picture of the same size.</summary>
    public double Difference(int picture, byte[] rgba)
    {
        var p = Pictures[picture];
        long sum = 0;
        for (int i = 0, j = 0; i < p.Length; i += 3, j += 4)
            sum += Math.Abs(p[i] - rgba[j]) + Math.Abs(p[i + 1] - rgba[j + 1]) + Math.Abs(p[i + 2] - rgba[j + 2]);
        return sum / (double)p.Length;
    }

    /// <summary>ffmpeg's complaints when it decodes the whole file; empty for a sound file.</summary>
    public static string DecodeErrors(string path) => Text(Run("ffmpeg", errorsOnly: true, "-v", "error", "-i", path, "-f", "null", "-"));

    private static string Text(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);

    private static byte[] Run(string program, params string[] args) => Run(program, false, args);

    private static byte[] Run(string program, bool errorsOnly, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(120_000), $"{program} did not end");
        if (errorsOnly) return System.Text.Encoding.UTF8.GetBytes(errors.Result.Trim());
        Assert.True(process.ExitCode == 0, $"{program} failed: {errors.Result}");
        return output.ToArray();
    }
}
