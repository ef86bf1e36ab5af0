using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trundex.Desktop.Capture;

/// <summary>Reads the frame being drawn back from the window.</summary>
public static class ScreenReader
{
    /// <summary>
    /// Copies what has been drawn so far. Call it before the frame is shown: afterwards the buffer
    /// holds nothing defined. Shapes still waiting in the draw batch are drawn first.
    /// </summary>
    public static unsafe CapturedFrame Read()
    {
        Rlgl.DrawRenderBatchActive();
        // The library reads the buffer bottom row first and flips it into top-down RGBA itself.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
                throw new InvalidOperationException("The window gave no pixels back.");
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
