using Trundex.Engine.Logging;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants: one per number of lights, with or without dropping fragments
/// outside the depth slice, and the one that counts its lights at run time; each compiled the
/// first time it is needed. A variant that fails to compile is logged once; the library's plain
/// shader then draws the meshes flat in their colours.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const int RunTimeCount = LightSet.MaxLights + 1;
    private readonly Log _log;
    // [drops outside the slice ? 1 : 0, lights, or RunTimeCount for the counting one]
    private readonly LitShader?[,] _variants = new LitShader?[2, RunTimeCount + 1];

    public LitShaders(Log log) => _log = log;

    /// <param name="lights">Lights in the view.</param>
    /// <param name="perLightCount">False for the variant that counts its lights at run time.</param>
    public LitShader For(int lights, bool perLightCount, bool depthSliceInShader)
    {
        var slot = perLightCount ? Math.Clamp(lights, 0, LightSet.MaxLights) : RunTimeCount;
        var slice = depthSliceInShader ? 1 : 0;
        if (_variants[slice, slot] is { } compiled) return compiled;
        var variant = new LitShader(perLightCount ? slot : null, depthSliceInShader);
        if (!variant.IsLit) _log.Error($"The lighting shader for {(perLightCount ? slot.ToString(System.Globalization.CultureInfo.InvariantCulture) : "up to 8")} lights did not compile; meshes are drawn flat in their colours.");
        return _variants[slice, slot] = variant;
    }

    public void Dispose()
    {
        foreach (var variant in _variants) variant?.Dispose();
        Array.Clear(_variants);
    }
}
