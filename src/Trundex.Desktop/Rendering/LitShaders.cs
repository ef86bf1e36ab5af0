using Trundex.Engine.Logging;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants: one per mix of light kinds, with or without dropping fragments
/// outside the depth slice, and the one that counts its lights at run time. Making a variant, and
/// the driver making its code the first time it draws with each drawing state, takes longer than
/// a frame on a software renderer; so a view is drawn with its own variant only once that one is
/// warm, meanwhile with the cheapest warm variant that has room for its lights, or else with the
/// one that counts its lights at run time (dearer per light, but it draws any mix), and the
/// variants still wanted are made and warmed a step at a time (<see cref="NextWarmStep"/>). Only
/// when no warm variant can draw a view is its own one made at once. Unlit surfaces and the scan
/// have one program each, whatever the lights, made when first drawn: a lit variant counts as warm
/// for their states once those have drawn in them. A variant that fails to compile is
/// logged once; the library's plain shader then draws the meshes flat in their colours.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<int, LitShader> _variants = new();
    private readonly List<(LightMix? Mix, bool DepthSlice)> _wanted = new();
    private readonly Dictionary<(SurfacePath Path, bool DepthSlice), LitShader> _paths = new();
    private readonly Func<SurfacePath, bool, LitShader?> _madePath;

    public LitShaders(Log log)
    {
        _log = log;
        _madePath = (path, slice) => _paths.GetValueOrDefault((path, slice));
    }

    /// <summary>The program that draws surfaces of this state with this variant: the variant itself for lit ones, else their path's, made now if it was not yet.</summary>
    public LitShader ProgramFor(LitShader variant, int state, bool forAView)
    {
        var path = SurfaceState.PathOf(state);
        if (path == SurfacePath.Lit) return variant;
        var slice = variant.DepthSliceInShader;
        if (_paths.TryGetValue((path, slice), out var program)) return program;
        program = new LitShader(null, slice, path);
        _paths[(path, slice)] = program;
        Made++;
        if (forAView) MadeForAView++;
        VariantMade?.Invoke(null, forAView);
        if (!program.IsLit)
            _log.Error(path == SurfacePath.Scan
                ? "The scan's shader did not compile; it is drawn flat."
                : "The shader for unlit surfaces did not compile; they are drawn flat in their colours.");
        return program;
    }

    /// <summary>Variants made so far, and those made in a frame because nothing warm could stand in.</summary>
    public int Made { get; private set; }

    public int MadeForAView { get; private set; }

    /// <summary>Called with each variant as it is made, the unlit and scan programs with no mix (for a host that reports what a frame did).</summary>
    public Action<LightMix?, bool>? VariantMade { get; set; }

    /// <param name="lights">The view's lights.</param>
    /// <param name="perLightMix">False for the variant that counts its lights at run time.</param>
    /// <param name="states">The drawing states of the view's surfaces: a variant that has not drawn in one of them would compile in this view.</param>
    public LitShader For(LightMix lights, bool perLightMix, bool depthSliceInShader, List<int> states)
    {
        if (!perLightMix) return Get(null, depthSliceInShader, forAView: true);
        if (_variants.TryGetValue(Key(lights, depthSliceInShader), out var own) && own.HasDrawnAll(states)) return own;
        LitShader? stand = null;
        foreach (var variant in _variants.Values)
            if (variant is { IsLit: true, Mix: { } mix } && variant.DepthSliceInShader == depthSliceInShader && mix.Covers(lights)
                && (stand is null || mix.Count < stand.LightCount) && variant.HasDrawnAll(states))
                stand = variant;
        if (stand is null && _variants.TryGetValue(Key(null, depthSliceInShader), out var any) && any.IsLit && any.HasDrawnAll(states)) stand = any;
        if (stand is null) return own ?? Get(lights, depthSliceInShader, forAView: true);
        Want(lights, depthSliceInShader, first: true);
        return stand;
    }

    /// <summary>
    /// Asks for these variants to be made and warmed, in this order, after those already asked for;
    /// first of all, unless <paramref name="standIn"/> is false, the one that counts its lights at
    /// run time, which can stand in for any.
    /// </summary>
    public void Want(IEnumerable<LightMix> mixes, bool depthSliceInShader, bool standIn = true)
    {
        if (standIn) Want(null, depthSliceInShader, first: false);
        foreach (var mix in mixes) Want(mix, depthSliceInShader, first: false);
    }

    private void Want(LightMix? mix, bool depthSliceInShader, bool first)
    {
        var index = _wanted.IndexOf((mix, depthSliceInShader));
        if (index >= 0 && (!first || index == 0)) return;
        if (index >= 0) _wanted.RemoveAt(index);
        if (first) _wanted.Insert(0, (mix, depthSliceInShader));
        else _wanted.Add((mix, depthSliceInShader));
    }

    /// <summary>The variants asked for and not yet warm for the loaded scene's surfaces, next first.</summary>
    public IReadOnlyList<(LightMix? Mix, bool DepthSlice)> Wanted => _wanted;

    /// <summary>
    /// The next variant to warm: made here if it is not yet (that alone is the step: the caller then
    /// gets null), else returned for the caller to draw with in a state it has not drawn, or to
    /// call <see cref="Warmed"/> for when there is none left.
    /// </summary>
    public LitShader? NextWarmStep()
    {
        while (_wanted.Count > 0)
        {
            var (mix, slice) = _wanted[0];
            if (!_variants.TryGetValue(Key(mix, slice), out var variant))
            {
                Get(mix, slice, forAView: false);
                return null;
            }
            if (variant.IsLit) return variant;
            _wanted.RemoveAt(0);
        }
        return null;
    }

    /// <summary>The variant has drawn in every state the scene's surfaces use: it is no longer wanted.</summary>
    public void Warmed(LitShader variant) => _wanted.Remove((variant.Mix, variant.DepthSliceInShader));

    /// <summary>The variant for the mix (null: the one that counts its lights), made now if it was not yet: <paramref name="made"/> then.</summary>
    public LitShader Make(LightMix? mix, bool depthSliceInShader, out bool made)
    {
        made = !_variants.ContainsKey(Key(mix, depthSliceInShader));
        return Get(mix, depthSliceInShader, forAView: false);
    }

    private static int Key(LightMix? lights, bool depthSliceInShader) =>
        // Each count is at most 8: one decimal digit apiece.
        (depthSliceInShader ? 10_000 : 0) + (lights is { } l ? l.Directional * 100 + l.Point * 10 + l.Spot : 1_000);

    private LitShader Get(LightMix? lights, bool depthSliceInShader, bool forAView)
    {
        var key = Key(lights, depthSliceInShader);
        if (_variants.TryGetValue(key, out var compiled)) return compiled;
        var variant = new LitShader(lights, depthSliceInShader, SurfacePath.Lit, _madePath);
        Made++;
        if (forAView) MadeForAView++;
        VariantMade?.Invoke(lights, forAView);
        if (!variant.IsLit)
        {
            // Nothing to warm: the plain shader stands in.
            _log.Error(lights is { } mix
                ? $"The lighting shader for {mix.Directional} directional, {mix.Point} point and {mix.Spot} spot lights did not compile; meshes are drawn flat in their colours."
                : "The lighting shader for up to 8 lights did not compile; meshes are drawn flat in their colours.");
        }
        _variants[key] = variant;
        return variant;
    }

    public void Dispose()
    {
        foreach (var variant in _variants.Values) variant.Dispose();
        _variants.Clear();
        foreach (var program in _paths.Values) program.Dispose();
        _paths.Clear();
    }
}
