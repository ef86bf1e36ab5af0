/*
 * Turns whole-number cells into repeatable pseudo-random values and blends them into continuous
 * noise. Value hashes the four corners of the cell holding the point and interpolates between
 * them, and Fractal sums several such layers at rising detail. Tiling rests on Hash, which wraps
 * cell coordinates by the period before mixing in the seed, so nothing is stored between calls.
 */
namespace Trundex.Content.Imaging;

/// <summary>Smooth value noise that repeats every <c>period</c> cells, so textures made from it tile.</summary>
public static class TileNoise
{
    public static float Value(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        // Smooth has zero slope at 0 and 1, so neighbouring cells join without a visible crease.
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Hash(x0, y0, period, seed);
        var b = Hash(x0 + 1, y0, period, seed);
        var c = Hash(x0, y0 + 1, period, seed);
        var d = Hash(x0 + 1, y0 + 1, period, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Several octaves, each twice as fine and half as strong; 0..1.</summary>
    public static float Fractal(float x, float y, int period, int seed, int octaves = 4)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, period, seed + o * 131) * weight;
            total += weight;
            // The period doubles with the coordinates, so each octave still repeats over the
            // caller's original period.
            x *= 2; y *= 2; period *= 2; weight *= 0.5f;
        }
        // Dividing by the summed weights (0.9375 for four octaves) restores the 0..1 range;
        // octaves must be at least 1, or this is 0 / 0.
        return sum / total;
    }

    /// <summary>A repeatable 0..1 value for a whole cell.</summary>
    public static float Hash(int x, int y, int period, int seed)
    {
        // The second modulo brings negative cells into range: with period 4, -1 becomes 3. A
        // period of 0 throws.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, so the result stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
