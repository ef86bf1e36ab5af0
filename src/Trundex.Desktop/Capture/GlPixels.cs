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
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    /// <summary>
    /// Reads a block of the frame being drawn into <paramref name="into"/>: BGRA, bottom row first,
    /// rows packed. BGRA is the window's own order on Mesa, so the copy needs no conversion (at
    /// 1080 x 1920 about 1 ms against 4 ms for RGBA, measured after the frame was finished).
    /// </summary>
    public static void ReadBgra(int x, int y, int width, int height, byte* into)
    {
        PixelStore(PackAlignment, 4);
        ReadPixels(x, y, width, height, Bgra, UnsignedByte, into);
    }

    /// <summary>Waits until everything asked of the GPU is drawn (showing the frame waits for it anyway).</summary>
    public static void WaitForDrawing() => Finish();

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* data);

    [LibraryImport(Library, EntryPoint = "glFinish")]
    private static partial void Finish();

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);
}
