using Trundex.Engine.Video;

namespace Trundex.Engine.Rendering;

/// <summary>
/// A picture in memory, RGBA with 8 bits a channel, rows from the top; a video's picture may be
/// held as its decoder gives it instead (<see cref="TextureFormat.Yuv420"/>). The host uploads it
/// and again whenever <see cref="Version"/> changes (a video frame, a picture read back from disk).
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, string name = "texture", TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Format = format;
        Pixels = new byte[ByteCount(width, height, format)];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>The bytes a picture of this size takes in this format.</summary>
    public static int ByteCount(int width, int height, TextureFormat format) =>
        format == TextureFormat.Yuv420 ? YuvToRgba.FrameBytes(width, height) : width * height * 4;

    public int Id { get; }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The picture's bytes, laid out as <see cref="Format"/> says.</summary>
    public byte[] Pixels { get; private set; }

    public TextureFormat Format { get; private set; }

    public int Version { get; private set; }

    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if (Format != TextureFormat.Rgba32) throw new InvalidOperationException("Only an RGBA texture can be painted pixel by pixel.");
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        if (Format == TextureFormat.Yuv420)
        {
            var rgba = YuvToRgba.Pixel(Pixels, Width, Height, x, y);
            return Color.FromBytes((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
        }
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so that the host uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Takes new pixels, possibly of another size or format; the buffer becomes the texture's own.</summary>
    public void Replace(int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0 || pixels.Length != ByteCount(width, height, format)) throw new ArgumentException("The pixel buffer does not match the size.");
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
        Version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
