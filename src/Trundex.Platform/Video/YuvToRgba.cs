using System.Runtime.InteropServices;

namespace Trundex.Platform.Video;

/// <summary>
/// Turns a planar 4:2:0 picture (Y plane, then U, then V at half width and height, rounded up)
/// into RGBA, with the BT.601 matrix over the limited range that ffmpeg assumes for videos that do
/// not say otherwise. Tables keep it to a few look-ups per pixel; rows can be split between threads.
/// </summary>
public static class YuvToRgba
{
    private static readonly int[] LumaTerm = Table(y => 298 * (y - 16) + 128);
    private static readonly int[] RedFromV = Table(v => 409 * (v - 128));
    private static readonly int[] GreenFromU = Table(u => -100 * (u - 128));
    private static readonly int[] GreenFromV = Table(v => -208 * (v - 128));
    private static readonly int[] BlueFromU = Table(u => 516 * (u - 128));

    public static int FrameBytes(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    /// <summary>Converts rows [<paramref name="firstRow"/>, <paramref name="endRow"/>) of the picture.</summary>
    public static void Convert(ReadOnlySpan<byte> yuv, Span<byte> rgba, int width, int height, int firstRow, int endRow)
    {
        var chromaWidth = (width + 1) / 2;
        var chromaSize = chromaWidth * ((height + 1) / 2);
        var yPlane = yuv[..(width * height)];
        var uPlane = yuv.Slice(width * height, chromaSize);
        var vPlane = yuv.Slice(width * height + chromaSize, chromaSize);
        var output = MemoryMarshal.Cast<byte, uint>(rgba);
        for (var y = firstRow; y < endRow; y++)
        {
            var luma = yPlane.Slice(y * width, width);
            var u = uPlane.Slice(y / 2 * chromaWidth, chromaWidth);
            var v = vPlane.Slice(y / 2 * chromaWidth, chromaWidth);
            var row = output.Slice(y * width, width);
            for (var x = 0; x < width; x++)
            {
                var c = LumaTerm[luma[x]];
                var cu = u[x >> 1];
                var cv = v[x >> 1];
                var r = Clamp((c + RedFromV[cv]) >> 8);
                var g = Clamp((c + GreenFromU[cu] + GreenFromV[cv]) >> 8);
                var b = Clamp((c + BlueFromU[cu]) >> 8);
                row[x] = r | (g << 8) | (b << 16) | 0xFF000000u;
            }
        }
    }

    private static uint Clamp(int value) => (uint)Math.Clamp(value, 0, 255);

    private static int[] Table(Func<int, int> f)
    {
        var table = new int[256];
        for (var i = 0; i < 256; i++) table[i] = f(i);
        return table;
    }
}
