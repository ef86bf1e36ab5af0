/*
 * Converts between `CapturedFrame` and PNG bytes through raylib's in-memory image calls. Each
 * direction pins its managed input for the native call, copies the native result into a managed
 * array, then frees the native block.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trundex.Desktop.Capture;

/// <summary>Encodes RGBA pixels as PNG. Pure computation: safe on any thread, no window needed.</summary>
public static class PngEncoder
{
    public static unsafe byte[] Encode(CapturedFrame frame)
    {
        fixed (byte* pixels = frame.Rgba)
        {
            // Borrows the pinned array instead of copying it, so this image is valid only inside
            // the `fixed` block and must not go to `UnloadImage`, which would free managed memory.
            var image = new Image
            {
                Data = pixels,
                Width = frame.Width,
                Height = frame.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var size = 0;
            // The compiler puts a zero byte after a `u8` literal, which the native side needs to
            // find the string's end.
            var fileType = ".png"u8;
            byte* encoded;
            fixed (byte* type = fileType) encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (encoded is null || size <= 0) throw new InvalidOperationException("The PNG encoder gave no data.");
            try
            {
                var bytes = new byte[size];
                Marshal.Copy((nint)encoded, bytes, 0, size);
                return bytes;
            }
            finally
            {
                Raylib.MemFree(encoded);
            }
        }
    }

    /// <summary>Reads a PNG file back into RGBA (checks and tools; not on the frame path).</summary>
    public static unsafe CapturedFrame Decode(byte[] png)
    {
        var fileType = ".png"u8;
        Image image;
        fixed (byte* data = png)
        fixed (byte* type = fileType)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length);
        if (image.Data is null)
        {
            Raylib.UnloadImage(image);
            throw new InvalidDataException("The data is not a PNG picture.");
        }
        // `TakeFrom` converts other pixel formats to RGBA and frees the image, so it must not be
        // unloaded here again.
        return CapturedFrame.TakeFrom(image);
    }
}
