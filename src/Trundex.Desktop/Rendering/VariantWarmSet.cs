namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants worth having ready for a scene, in the order to make them: the
/// mix drawn now, then the largest mixes the scene's lights allow (together they cover every mix
/// a view of the scene can ask for, so from then on no view waits for a variant), then the mixes
/// one or two point or spot lights away from now (a lamp switched, a pair of head or brake lamps),
/// which draw at their own cost instead of a larger variant's. Directional lights are left as they
/// are: a scene's sun is not switched.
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
        foreach (var largest in Largest(scene)) Add(largest);
        for (var step = 1; step <= 2; step++)
            foreach (var sign in (ReadOnlySpan<int>)[1, -1])
            {
                var change = sign * step;
                Add(now with { Point = now.Point + change });
                Add(now with { Spot = now.Spot + change });
            }
        return set;
    }

    /// <summary>
    /// The mixes no other mix of the scene goes beyond: the scene's own when it has at most
    /// <see cref="LightSet.MaxLights"/> lights; else every way to share the places left after the
    /// directional lights (a view always takes those first) between point and spot lights.
    /// </summary>
    public static IEnumerable<LightMix> Largest(LightMix scene)
    {
        if (scene.Count <= LightSet.MaxLights)
        {
            yield return scene;
            yield break;
        }
        var directional = Math.Min(scene.Directional, LightSet.MaxLights);
        var left = LightSet.MaxLights - directional;
        for (var point = Math.Min(scene.Point, left); point >= Math.Max(0, left - scene.Spot); point--)
            yield return new LightMix(directional, point, left - point);
    }
}
