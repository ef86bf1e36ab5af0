using System.Runtime.InteropServices;

namespace Trundex.Desktop.Capture;

/// <summary>
/// The two OpenGL calls the read-back needs, straight from the system's GL library (the drawing
/// library has no call that reads into memory of our own). They act on the window's current
/// context, so only on the window's thread.
/// </summary>
internal static unsafe partial class GlPixels
{
    private const string Library = "libGL.so.1";
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    /// <summary>Reads a block of the frame being drawn into <paramref name="into"/>, bottom row first, 4 bytes a pixel, rows packed.</summary>
    public static void ReadRgba(int x, int y, int width, int height, byte* into)
    {
        PixelStore(PackAlignment, 4);
        ReadPixels(x, y, width, height, Rgba, UnsignedByte, into);
    }

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* data);

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);
}
