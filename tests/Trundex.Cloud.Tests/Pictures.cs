/*
 * Supplies JPEG bytes of synthetic pictures and of camera views of them, repeatable for a given
 * seed.
 */
using Trundex.Cloud.Fixtures;

namespace Trundex.Cloud.Tests;

/// <summary>Encoded test pictures, made once per seed.</summary>
public static class Pictures
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, byte[]> Targets = new();

    /// <summary>
    /// Callers share the cached array, so they must not change it.
    /// </summary>
    public static byte[] Target(int seed) => Targets.GetOrAdd(seed, s =>
    {
        using var m = SyntheticPictures.Target(s);
        return SyntheticPictures.Jpeg(m);
    });

    public static byte[] View(int seed, double turn = 25, double tilt = 40, double scale = 0.7, double blur = 1.0, double noise = 8)
    {
        using var m = SyntheticPictures.Target(seed);
        // The view is drawn from the unencoded picture and rebuilt on each call. Its own seed is
        // derived from the picture's, for example 3 gives 23758, so background and noise repeat
        // too.
        using var v = SyntheticPictures.View(m, seed * 7919 + 1, turn, tilt, scale, blur, noise);
        return SyntheticPictures.Jpeg(v, 85);
    }
}
