using System.Runtime.InteropServices;
using Raylib_cs;
using Trundex.Engine.Platform;

namespace Trundex.Desktop.Capture;

/// <summary>A finished frame as a picture: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A frame needs a positive size, not {width} x {height}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not make a {width} x {height} RGBA frame.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>The screen's frame turned the right way up and made opaque (the window's alpha means nothing in a picture).</summary>
    public static CapturedFrame From(ScreenFrame frame)
    {
        var rgba = GC.AllocateUninitializedArray<byte>(frame.Pixels.Length);
        frame.CopyTopDownRgba(rgba);
        return new CapturedFrame(frame.Width, frame.Height, rgba);
    }

    /// <summary>Copies a picture of the drawing library as RGBA and frees it, also when the copy fails.</summary>
    internal static unsafe CapturedFrame TakeFrom(Image image)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
            return new CapturedFrame(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
