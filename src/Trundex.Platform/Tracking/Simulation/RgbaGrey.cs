namespace Trundex.Platform.Tracking.Simulation;

/// <summary>Pixels as the GPU reads them back (RGBA, bottom row first) to the tracker's grey, top row first.</summary>
public static class RgbaGrey
{
    /// <summary>A new array (the worker keeps the frames it follows from): grey = 0.299 R + 0.587 G + 0.114 B, rounded.</summary>
    public static byte[] FromBottomUp(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels.", nameof(rgba));
        var grey = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            var to = grey.AsSpan(y * width, width);
            for (var x = 0; x < to.Length; x++)
            {
                var p = row.Slice(x * 4, 3);
                to[x] = (byte)((77 * p[0] + 150 * p[1] + 29 * p[2] + 128) >> 8);
            }
        }
        return grey;
    }
}
