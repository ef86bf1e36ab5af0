using System.Numerics;

namespace Trundex.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours and the texture), an
/// optional texture with offset and scale, light it gives off, shininess, and named properties for
/// special shaders.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off on its own (lamps, screens); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 is matt, 1 is a mirror-like highlight (paint, glass, chrome).</summary>
    public float Glossiness { get; set; } = 0.3f;

    /// <summary>Drawn without lighting (video surfaces, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended with what lies behind even when its colour is opaque: for pictures with clear parts (sprites).</summary>
    public bool Blended { get; set; }

    public bool Transparent => Color.A < 0.999f || Blended;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetInt(string name, int value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public int GetInt(string name) => (int)GetFloat(name);

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _offsets.ContainsKey(name);

    /// <summary>Offset of a named texture property; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") TextureOffset = offset;
        else _offsets[property] = offset;
    }

    public Vector2 GetTextureOffset(string property) =>
        property == "_MainTex" ? TextureOffset : _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public Material Copy()
    {
        var copy = new Material(Name, Color)
        {
            Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale,
            Emission = Emission, Glossiness = Glossiness, Unlit = Unlit, Blended = Blended,
        };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _offsets) copy._offsets[k] = v;
        return copy;
    }
}
