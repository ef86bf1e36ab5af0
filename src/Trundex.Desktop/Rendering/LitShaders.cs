using Trundex.Engine.Logging;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants, one per number of lights, each compiled the first time a view
/// has that many lights. A variant that fails to compile is logged once; the library's plain
/// shader then draws the meshes flat in their colours.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Log _log;
    private readonly LitShader?[] _variants = new LitShader?[LightSet.MaxLights + 1];

    public LitShaders(Log log, bool depthSliceInShader)
    {
        _log = log;
        DepthSliceInShader = depthSliceInShader;
    }

    /// <summary>Whether the variants drop fragments outside the depth slice themselves.</summary>
    public bool DepthSliceInShader { get; }

    public LitShader For(int lights)
    {
        lights = Math.Clamp(lights, 0, LightSet.MaxLights);
        if (_variants[lights] is { } compiled) return compiled;
        var variant = new LitShader(lights, DepthSliceInShader);
        if (!variant.IsLit) _log.Error($"The lighting shader for {lights} lights did not compile; meshes are drawn flat in their colours.");
        return _variants[lights] = variant;
    }

    public void Dispose()
    {
        foreach (var variant in _variants) variant?.Dispose();
        Array.Clear(_variants);
    }
}
