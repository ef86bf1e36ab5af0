namespace Trundex.Engine.Platform;

/// <summary>
/// A frame read back from the screen: BGRA, 8 bits a channel, rows from the bottom up (the order in
/// which the GPU hands them over; whoever consumes the frame turns it, off the main thread). The
/// pixels live in memory that the garbage collector never moves, so the host can read into them
/// directly, and a frame is reused from one read to the next.
/// </summary>
public sealed class ScreenFrame
{
    public ScreenFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A frame needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Pixels = GC.AllocateUninitializedArray<byte>(checked(width * height * 4), pinned: true);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width x height x 4 bytes, bottom row first.</summary>
    public byte[] Pixels { get; }

    public int Stride => Width * 4;

    /// <summary>Game time of the frame that was read.</summary>
    public double Time { get; set; }

    /// <summary>How many pictures of a video this frame stands for (more than one when the frame lasted longer than a picture).</summary>
    public int Repeats { get; set; } = 1;

    /// <summary>Row <paramref name="y"/> counted from the top.</summary>
    public Span<byte> Row(int y) => Pixels.AsSpan((Height - 1 - y) * Stride, Stride);

    /// <summary>The pixels as they are (BGRA), top row first.</summary>
    public void CopyTopDown(Span<byte> into)
    {
        CheckRoom(into);
        var stride = Stride;
        for (var y = 0; y < Height; y++) Row(y).CopyTo(into.Slice(y * stride, stride));
    }

    /// <summary>The pixels as RGBA, top row first, alpha set opaque (what a picture file holds: the window's alpha means nothing there).</summary>
    public void CopyTopDownRgba(Span<byte> into)
    {
        CheckRoom(into);
        var stride = Stride;
        for (var y = 0; y < Height; y++)
        {
            var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Row(y));
            var target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(into.Slice(y * stride, stride));
            for (var i = 0; i < source.Length; i++) target[i] = ToOpaqueRgba(source[i]);
        }
    }

    /// <summary>One BGRA pixel read as a little-endian word (0xAARRGGBB) to RGBA with alpha 255 (0xFFBBGGRR).</summary>
    private static uint ToOpaqueRgba(uint bgra)
    {
        if (!BitConverter.IsLittleEndian) bgra = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(bgra);
        var rgba = 0xFF000000u | ((bgra & 0xFFu) << 16) | (bgra & 0xFF00u) | ((bgra >> 16) & 0xFFu);
        return BitConverter.IsLittleEndian ? rgba : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba);
    }

    private void CheckRoom(Span<byte> into)
    {
        if (into.Length < Pixels.Length) throw new ArgumentException($"{into.Length} bytes cannot hold a {Width} x {Height} frame.", nameof(into));
    }
}
