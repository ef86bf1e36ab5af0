namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants worth having ready for a scene, in the order to make them: the
/// mix drawn now, then the mixes one or two point or spot lights away from it (a lamp switched, a
/// pair of head or brake lamps), as far as the scene has such lights; a scene whose lights are all
/// on and in view now (a studio) has nothing waiting to be switched on, and wants only its own.
/// Directional lights are left as they are: a scene's sun is not switched. Any other mix is drawn
/// by a warm variant with room for it, or by the one that counts its lights at run time, while its
/// own is warmed. Each variant warmed costs frames that are dearer than the rest.
/// </summary>
public static class VariantWarmSet
{
    /// <param name="scene">Every light of the scene by kind, switched on or not.</param>
    /// <param name="now">The mix of the view drawn now.</param>
    public static IReadOnlyList<LightMix> For(LightMix scene, LightMix now)
    {
        var set = new List<LightMix>();
        void Add(LightMix mix)
        {
            if (mix.Directional < 0 || mix.Point < 0 || mix.Spot < 0 || mix.Count > LightSet.MaxLights) return;
            if (!scene.Covers(mix) || set.Contains(mix)) return;
            set.Add(mix);
        }

        Add(now);
        if (now == scene) return set;
        for (var step = 1; step <= 2; step++)
            foreach (var sign in (ReadOnlySpan<int>)[1, -1])
            {
                var change = sign * step;
                Add(now with { Point = now.Point + change });
                Add(now with { Spot = now.Spot + change });
            }
        return set;
    }
}
