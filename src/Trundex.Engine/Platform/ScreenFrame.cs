namespace Trundex.Engine.Platform;

/// <summary>
/// A frame read back from the screen: RGBA, 8 bits a channel, rows from the bottom up (the order in
/// which the GPU hands them over; whoever consumes the frame flips it, off the main thread). The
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

    /// <summary>The pixels top row first, alpha set opaque (what a picture file holds).</summary>
    public void CopyTopDown(Span<byte> into, bool opaque)
    {
        if (into.Length < Pixels.Length) throw new ArgumentException($"{into.Length} bytes cannot hold a {Width} x {Height} frame.", nameof(into));
        var stride = Stride;
        for (var y = 0; y < Height; y++)
        {
            var target = into.Slice(y * stride, stride);
            Row(y).CopyTo(target);
            if (opaque) MakeOpaque(target);
        }
    }

    private static void MakeOpaque(Span<byte> row)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(row);
        for (var i = 0; i < pixels.Length; i++) pixels[i] |= BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
    }
}
