using Trundex.Engine.Logging;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants: one per mix of light kinds, with or without dropping fragments
/// outside the depth slice, and the one that counts its lights at run time; each compiled the
/// first time a view needs it. A variant that fails to compile is logged once; the library's plain
/// shader then draws the meshes flat in their colours.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<int, LitShader> _variants = new();

    public LitShaders(Log log) => _log = log;

    /// <param name="lights">The view's lights.</param>
    /// <param name="perLightMix">False for the variant that counts its lights at run time.</param>
    public LitShader For(LightMix lights, bool perLightMix, bool depthSliceInShader)
    {
        // Each count is at most 8: one decimal digit apiece.
        var key = (depthSliceInShader ? 10_000 : 0) + (perLightMix ? lights.Directional * 100 + lights.Point * 10 + lights.Spot : 1_000);
        if (_variants.TryGetValue(key, out var compiled)) return compiled;
        var variant = new LitShader(perLightMix ? lights : null, depthSliceInShader);
        if (!variant.IsLit)
            _log.Error(perLightMix
                ? $"The lighting shader for {lights.Directional} directional, {lights.Point} point and {lights.Spot} spot lights did not compile; meshes are drawn flat in their colours."
                : "The lighting shader for up to 8 lights did not compile; meshes are drawn flat in their colours.");
        _variants[key] = variant;
        return variant;
    }

    public void Dispose()
    {
        foreach (var variant in _variants.Values) variant.Dispose();
        _variants.Clear();
    }
}
