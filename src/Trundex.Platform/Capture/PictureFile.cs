using System.Buffers.Binary;
using SkiaSharp;
using Trundex.Engine.Rendering;

namespace Trundex.Platform.Capture;

/// <summary>
/// Turns the bytes of a picture file into a texture, refusing what would cost too much to decode
/// (a header that claims more than <see cref="MaximumSide"/> pixels a side) and what is damaged or cut
/// short. Safe on any thread.
/// </summary>
public static class PictureFile
{
    public const int MaximumSide = 8192;

    /// <summary>Files larger than this are refused unread.</summary>
    public const long MaximumBytes = 20L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The decoded picture, or null and what is wrong with the bytes.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string? error)
    {
        if (bytes.Length > MaximumBytes) return Fail($"the file is larger than {MaximumBytes / (1024 * 1024)} MB", out error);
        if (IsPng(bytes) && !CheckPngHeader(bytes, out error)) return null;

        using var stream = new SKMemoryStream(bytes);
        using var codec = SKCodec.Create(stream, out var opened);
        if (codec is null) return Fail(opened == SKCodecResult.IncompleteInput ? "the file is cut short" : "the file is not a picture or is damaged", out error);
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0) return Fail($"the picture claims a size of {width} x {height} pixels", out error);
        if (width > MaximumSide || height > MaximumSide)
            return Fail($"the picture claims {width} x {height} pixels, more than {MaximumSide} x {MaximumSide}", out error);

        var texture = new Texture2D(width, height, name);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (byte* pixels = texture.Pixels) result = codec.GetPixels(info, (nint)pixels);
        }
        return result switch
        {
            SKCodecResult.Success => Done(texture, out error),
            SKCodecResult.IncompleteInput => Fail("the file is cut short", out error),
            _ => Fail($"the picture data is damaged ({result})", out error),
        };
    }

    private static bool IsPng(byte[] bytes) => bytes.AsSpan().StartsWith(PngSignature);

    /// <summary>Reads the size from the PNG header before anything is decoded.</summary>
    private static bool CheckPngHeader(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < 33 || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "the file is cut short or has no PNG header";
            return false;
        }
        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width > MaximumSide || height > MaximumSide)
        {
            error = $"the picture claims {width} x {height} pixels, more than {MaximumSide} x {MaximumSide}";
            return false;
        }
        return true;
    }

    private static Texture2D Done(Texture2D texture, out string? error)
    {
        error = null;
        texture.Apply();
        return texture;
    }

    private static Texture2D? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }
}
