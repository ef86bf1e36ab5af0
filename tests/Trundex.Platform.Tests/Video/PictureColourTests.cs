using System.Diagnostics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

/// <summary>The player's pictures have the colours ffmpeg itself gives them, to the byte.</summary>
[Collection(FfmpegCollection.Name)]
public class PictureColourTests
{
    /// <summary>
    /// ffmpeg's exact conversion: BT.601 over the limited range, rounded to nearest, the chroma of
    /// each 2 x 2 block taken as stored (no blending across blocks).
    /// </summary>
    private const string Exact = "scale=in_color_matrix=bt601:in_range=tv:out_range=pc:flags=neighbor+accurate_rnd+full_chroma_int+bitexact";

    /// <summary>Y, U and V of each 2 x 2 block in turn, repeated to fill the picture.</summary>
    public static TheoryData<string, int, int, (byte Y, byte U, byte V)[]> Pictures => new()
    {
        { "mid grey", 2, 2, [(128, 128, 128)] },
        { "the corners of the limited range and of the bytes", 13, 11, Corners() },
        { "saturated colours, an odd size", 7, 5, [(81, 90, 240), (145, 54, 34), (41, 240, 110), (210, 16, 146), (170, 166, 16), (106, 202, 222), (235, 128, 128), (16, 128, 128)] },
        { "every luma under changing chroma", 511, 33, Sweep() },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_planar_picture_converts_to_the_same_rgba_bytes_as_ffmpegs_own_conversion(string what, int width, int height, (byte Y, byte U, byte V)[] blocks)
    {
        // ffmpeg's scaler spreads an odd picture's chroma over its width (7 samples over 13 pixels), so
        // it is given the even picture one pixel larger, whose chroma planes are the same, and its
        // answer is cut back to the odd size.
        var (evenWidth, evenHeight) = (width + width % 2, height + height % 2);
        var even = Planes(evenWidth, evenHeight, blocks);
        var converted = Ffmpeg(["-f", "rawvideo", "-pix_fmt", "yuv420p", "-s", $"{evenWidth}x{evenHeight}", "-i", "pipe:0", "-vf", Exact], even, evenWidth * evenHeight * 4);
        var theirs = new byte[width * height * 4];
        for (var row = 0; row < height; row++) converted.AsSpan(row * evenWidth * 4, width * 4).CopyTo(theirs.AsSpan(row * width * 4));
        var planes = new byte[YuvToRgba.FrameBytes(width, height)];
        for (var row = 0; row < height; row++) even.AsSpan(row * evenWidth, width).CopyTo(planes.AsSpan(row * width));
        even.AsSpan(evenWidth * evenHeight).CopyTo(planes.AsSpan(width * height));

        var ours = new byte[width * height * 4];
        YuvToRgba.Convert(planes, ours, width, height, 0, height);

        AssertSame(what, planes, width, height, theirs, ours);
    }

    [Fact]
    public void The_first_picture_the_player_shows_has_the_bytes_ffmpeg_decodes_it_to()
    {
        var file = TestVideos.Path("pattern.mp4");
        using var host = new VideoScene(file, playOnLoad: false);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        var texture = host.Player.texture!;
        Assert.Equal(TextureFormat.Yuv420, texture.Format); // the window converts it; this is the same conversion on the CPU
        var ours = new byte[texture.Width * texture.Height * 4];
        YuvToRgba.Convert(texture.Pixels, ours, texture.Width, texture.Height, 0, texture.Height);

        var theirs = Ffmpeg(["-i", file, "-frames:v", "1", "-vf", Exact], null, ours.Length);

        AssertSame("the colour pattern", texture.Pixels, texture.Width, texture.Height, theirs, ours);
    }

    /// <summary>
    /// Corners of the limited range (16 to 235 luma, 16 to 240 chroma) with the extremes of the
    /// bytes, and chroma at 0 and 255 under low luma. Chroma over 243 under luma over 235 is left
    /// out: ffmpeg's own sum for blue overflows there and gives 0 where the clamped value is 255.
    /// </summary>
    private static (byte, byte, byte)[] Corners()
    {
        var list = new List<(byte, byte, byte)>();
        foreach (byte y in new byte[] { 0, 16, 128, 235, 255 })
            foreach (byte u in new byte[] { 16, 240 })
                foreach (byte v in new byte[] { 16, 240 })
                    list.Add((y, u, v));
        foreach (byte y in new byte[] { 0, 16, 128 })
            foreach (byte u in new byte[] { 0, 255 })
                foreach (byte v in new byte[] { 0, 255 })
                    list.Add((y, u, v));
        return list.ToArray();
    }

    /// <summary>Each block column one luma value (0 to 255); the chroma walks the limited range in steps that do not repeat soon.</summary>
    private static (byte, byte, byte)[] Sweep()
    {
        var list = new List<(byte, byte, byte)>();
        for (var row = 0; row < 17; row++)
            for (var y = 0; y < 256; y++)
                list.Add(((byte)y, (byte)(16 + (y * 37 + row * 101) % 225), (byte)(16 + (y * 59 + row * 13) % 225)));
        return list.ToArray();
    }

    private static byte[] Planes(int width, int height, (byte Y, byte U, byte V)[] blocks)
    {
        var chromaWidth = (width + 1) / 2;
        var chromaHeight = (height + 1) / 2;
        var planes = new byte[YuvToRgba.FrameBytes(width, height)];
        for (var by = 0; by < chromaHeight; by++)
            for (var bx = 0; bx < chromaWidth; bx++)
            {
                var (y, u, v) = blocks[(by * chromaWidth + bx) % blocks.Length];
                for (var row = 2 * by; row < Math.Min(2 * by + 2, height); row++)
                    for (var column = 2 * bx; column < Math.Min(2 * bx + 2, width); column++)
                        planes[row * width + column] = y;
                planes[width * height + by * chromaWidth + bx] = u;
                planes[width * height + chromaWidth * chromaHeight + by * chromaWidth + bx] = v;
            }
        return planes;
    }

    private static void AssertSame(string what, byte[] planes, int width, int height, byte[] theirs, byte[] ours)
    {
        var chromaWidth = (width + 1) / 2;
        var chromaSize = chromaWidth * ((height + 1) / 2);
        var differing = new List<string>();
        for (var i = 0; i < width * height; i++)
        {
            if (ours.AsSpan(i * 4, 4).SequenceEqual(theirs.AsSpan(i * 4, 4))) continue;
            var (x, y) = (i % width, i / width);
            var chroma = width * height + (y / 2) * chromaWidth + x / 2;
            differing.Add($"({x}, {y}) YUV ({planes[i]}, {planes[chroma]}, {planes[chroma + chromaSize]}): ours {Hex(ours, i)}, ffmpeg's {Hex(theirs, i)}");
        }
        Assert.True(differing.Count == 0, $"{what}: {differing.Count} of {width * height} pixels differ, such as {string.Join("; ", differing.Take(5))}");
    }

    private static string Hex(byte[] rgba, int pixel) => Convert.ToHexString(rgba, pixel * 4, 4);

    /// <summary>Runs ffmpeg with these inputs and filter, giving raw RGBA; its exit status is checked.</summary>
    private static byte[] Ffmpeg(string[] input, byte[]? stdin, int bytes)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error" }.Concat(input).Concat(["-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"])) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
        if (stdin is not null) process.StandardInput.BaseStream.Write(stdin);
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "ffmpeg did not finish within 60 s");
        reading.Wait(TimeSpan.FromSeconds(10));
        Assert.True(process.ExitCode == 0, $"ffmpeg ended with {process.ExitCode}: {errors.Result}");
        Assert.Equal(bytes, (int)output.Length);
        return output.ToArray();
    }
}
