using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trundex.Engine.Video;

/// <summary>
/// Turns a planar 4:2:0 picture (Y plane, then U, then V at half width and height, rounded up)
/// into RGBA, with the BT.601 matrix over the limited range that ffmpeg assumes for videos that do
/// not say otherwise, in ffmpeg's own fixed point (coefficients in 1/8192ths, rounded to nearest),
/// so that every byte equals ffmpeg's accurate conversion. Tables keep it to a few look-ups per pixel and the loop reads without bounds
/// checks (the sizes are checked once per call); rows can be split between threads. The window
/// converts video pictures on the GPU with the same integer steps; this is for whoever needs the
/// colours in memory.
/// </summary>
public static class YuvToRgba
{
    private const int ClipOffset = 384;

    private const int Shift = 13;

    private static readonly int[] LumaTerm = Table(y => 9539 * (y - 16) + (1 << (Shift - 1)));
    private static readonly int[] RedFromV = Table(v => 13075 * (v - 128));
    private static readonly int[] GreenFromUv = TableUv();
    private static readonly int[] BlueFromU = Table(u => 16525 * (u - 128));

    /// <summary>Channel values for every (value >> 13) a conversion can reach (-277 to 534) and more, clamped to 0-255.</summary>
    private static readonly byte[] Clip = Enumerable.Range(-ClipOffset, 1024).Select(v => (byte)Math.Clamp(v, 0, 255)).ToArray();

    public static int FrameBytes(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    /// <summary>Converts rows [<paramref name="firstRow"/>, <paramref name="endRow"/>) of the picture.</summary>
    public static void Convert(ReadOnlySpan<byte> yuv, Span<byte> rgba, int width, int height, int firstRow, int endRow)
    {
        if (yuv.Length < FrameBytes(width, height)) throw new ArgumentException("The picture is shorter than its size says.", nameof(yuv));
        if (rgba.Length < width * height * 4) throw new ArgumentException("The output is smaller than the picture.", nameof(rgba));
        if (firstRow < 0 || endRow > height || firstRow > endRow) throw new ArgumentOutOfRangeException(nameof(firstRow));
        var chromaWidth = (width + 1) / 2;
        var chromaSize = chromaWidth * ((height + 1) / 2);
        ref var y0 = ref MemoryMarshal.GetReference(yuv);
        ref var u0 = ref Unsafe.Add(ref y0, width * height);
        ref var v0 = ref Unsafe.Add(ref u0, chromaSize);
        ref var out0 = ref Unsafe.As<byte, uint>(ref MemoryMarshal.GetReference(rgba));
        ref var luma = ref MemoryMarshal.GetArrayDataReference(LumaTerm);
        ref var red = ref MemoryMarshal.GetArrayDataReference(RedFromV);
        ref var green = ref MemoryMarshal.GetArrayDataReference(GreenFromUv);
        ref var blue = ref MemoryMarshal.GetArrayDataReference(BlueFromU);
        ref var clip = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Clip), ClipOffset);
        for (var y = firstRow; y < endRow; y++)
        {
            ref var yRow = ref Unsafe.Add(ref y0, y * width);
            ref var uRow = ref Unsafe.Add(ref u0, (y >> 1) * chromaWidth);
            ref var vRow = ref Unsafe.Add(ref v0, (y >> 1) * chromaWidth);
            ref var outRow = ref Unsafe.Add(ref out0, y * width);
            for (var x = 0; x < width; x++)
            {
                int u = Unsafe.Add(ref uRow, x >> 1);
                int v = Unsafe.Add(ref vRow, x >> 1);
                var c = Unsafe.Add(ref luma, Unsafe.Add(ref yRow, x));
                uint r = Unsafe.Add(ref clip, (c + Unsafe.Add(ref red, v)) >> Shift);
                uint g = Unsafe.Add(ref clip, (c + Unsafe.Add(ref green, (u << 8) | v)) >> Shift);
                uint b = Unsafe.Add(ref clip, (c + Unsafe.Add(ref blue, u)) >> Shift);
                Unsafe.Add(ref outRow, x) = r | (g << 8) | (b << 16) | 0xFF000000u;
            }
        }
    }

    /// <summary>The colour of one pixel as <see cref="Convert"/> gives it: red in the lowest byte, alpha in the highest.</summary>
    public static uint Pixel(ReadOnlySpan<byte> yuv, int width, int height, int x, int y)
    {
        if (yuv.Length < FrameBytes(width, height)) throw new ArgumentException("The picture is shorter than its size says.", nameof(yuv));
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x));
        var chromaWidth = (width + 1) / 2;
        var chroma = (y >> 1) * chromaWidth + (x >> 1);
        int u = yuv[width * height + chroma];
        int v = yuv[width * height + chromaWidth * ((height + 1) / 2) + chroma];
        var c = LumaTerm[yuv[y * width + x]];
        uint r = Clip[ClipOffset + ((c + RedFromV[v]) >> Shift)];
        uint g = Clip[ClipOffset + ((c + GreenFromUv[(u << 8) | v]) >> Shift)];
        uint b = Clip[ClipOffset + ((c + BlueFromU[u]) >> Shift)];
        return r | (g << 8) | (b << 16) | 0xFF000000u;
    }

    private static int[] Table(Func<int, int> f)
    {
        var table = new int[256];
        for (var i = 0; i < 256; i++) table[i] = f(i);
        return table;
    }

    /// <summary>The green term of both chroma values at once, indexed by (u &lt;&lt; 8) | v.</summary>
    private static int[] TableUv()
    {
        var table = new int[256 * 256];
        for (var u = 0; u < 256; u++)
            for (var v = 0; v < 256; v++)
                table[(u << 8) | v] = -3209 * (u - 128) - 6660 * (v - 128);
        return table;
    }
}
