namespace Trundex.Desktop.Rendering;

/// <summary>
/// An RGBA picture stretched to the next power of two on each side, sampled bilinearly with the
/// picture repeating at its edges, as the GPU samples a repeating texture: texture coordinates
/// keep meaning the same place, and the stretched picture drawn filtered looks as the picture would.
/// </summary>
public static class PowerOfTwoPicture
{
    public static int Side(int n)
    {
        var side = 1;
        while (side < n) side <<= 1;
        return side;
    }

    public static bool IsSide(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>Writes <paramref name="source"/> (width x height) stretched to the powers of two into <paramref name="into"/>, made or reused.</summary>
    public static byte[] Resample(byte[] source, int width, int height, ref byte[] into)
    {
        int toWidth = Side(width), toHeight = Side(height);
        if (into.Length != toWidth * toHeight * 4) into = new byte[toWidth * toHeight * 4];
        var output = into;
        for (var y = 0; y < toHeight; y++)
        {
            // The centre of each new texel, in the old picture's texels.
            var sy = (y + 0.5f) * height / toHeight - 0.5f;
            var y0 = (int)MathF.Floor(sy);
            var fy = sy - y0;
            int row0 = Wrap(y0, height) * width, row1 = Wrap(y0 + 1, height) * width;
            for (var x = 0; x < toWidth; x++)
            {
                var sx = (x + 0.5f) * width / toWidth - 0.5f;
                var x0 = (int)MathF.Floor(sx);
                var fx = sx - x0;
                int c0 = Wrap(x0, width), c1 = Wrap(x0 + 1, width);
                int a = (row0 + c0) * 4, b = (row0 + c1) * 4, c = (row1 + c0) * 4, d = (row1 + c1) * 4;
                var o = (y * toWidth + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    var top = source[a + k] + (source[b + k] - source[a + k]) * fx;
                    var bottom = source[c + k] + (source[d + k] - source[c + k]) * fx;
                    output[o + k] = (byte)MathF.Round(top + (bottom - top) * fy);
                }
            }
        }
        return output;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
