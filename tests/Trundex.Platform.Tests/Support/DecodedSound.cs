using System.Globalization;
using System.Runtime.InteropServices;

namespace Trundex.Platform.Tests.Support;

/// <summary>A file's sound as ffprobe and ffmpeg read it back: its codec, its length and its samples (mono, 48 kHz).</summary>
public sealed record DecodedSound(string Codec, double Seconds, short[] Samples)
{
    public const int Rate = 48_000;

    /// <summary>The first sound stream of the file, or null when it has none.</summary>
    public static DecodedSound? Read(string path)
    {
        var probe = DecodedVideo.Run("ffprobe", ["-v", "error", "-select_streams", "a:0",
            "-show_entries", "stream=codec_name,duration", "-of", "default=noprint_wrappers=1", path]);
        var values = probe.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        if (!values.TryGetValue("codec_name", out var codec)) return null;
        var raw = DecodedVideo.RunBytes("ffmpeg", ["-v", "error", "-i", path, "-map", "0:a:0", "-f", "s16le", "-ac", "1", "-ar", "48000", "pipe:1"]);
        return new DecodedSound(codec, double.Parse(values["duration"], CultureInfo.InvariantCulture), MemoryMarshal.Cast<byte, short>(raw).ToArray());
    }

    /// <summary>The tone's frequency between two times, from the rising zero crossings.</summary>
    public double FrequencyBetween(double from, double to)
    {
        var span = Window(from, to);
        var rising = 0;
        for (var i = 1; i < span.Length; i++)
            if (span[i - 1] < 0 && span[i] >= 0) rising++;
        return rising / (to - from);
    }

    /// <summary>The loudest sample between two times.</summary>
    public int PeakBetween(double from, double to)
    {
        var peak = 0;
        foreach (var s in Window(from, to)) peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }

    private ReadOnlySpan<short> Window(double from, double to)
    {
        var start = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var end = Math.Clamp((int)(to * Rate), start, Samples.Length);
        return Samples.AsSpan(start, end - start);
    }
}
