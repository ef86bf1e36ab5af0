using Trundex.Content.Vehicles;
using Trundex.Engine.Rendering;

namespace Trundex.Content;

/// <summary>The looks of generated content. Each call makes a new material, so a model may change its own.</summary>
public static class ContentMaterials
{
    public static Material Paint(string name, Color color) => new(name, color) { Glossiness = 0.85f };

    /// <summary>White, so that the mesh's vertex colours show as they are.</summary>
    public static Material Trim() => new("Trim", Color.White) { Glossiness = 0.25f };

    public static Material TintedGlass() => new("Tinted Glass", new Color(0.06f, 0.08f, 0.1f)) { Glossiness = 0.95f };

    public static Material Interior() => new("Interior", Color.White) { Glossiness = 0.1f };

    public static Material Rubber() => new("Rubber", Color.White) { Glossiness = 0.12f };

    public static Material Alloy() => new("Alloy", Color.White) { Glossiness = 0.8f };

    /// <summary>White, so that the lens's own vertex colours (glass, reflectors, light strip) show.</summary>
    public static Material HeadlampLens() => new("Headlamp Lens", Color.White) { Glossiness = 0.9f, Emission = LampGlow.HeadlampOff };

    public static Material BrakeLampLens() => new("Brake Lamp Lens", Color.White) { Glossiness = 0.9f, Emission = LampGlow.BrakeLampOff };

    /// <summary>A see-through dark patch drawn without light: the texture's alpha gives the shape.</summary>
    public static Material Shadow(Texture2D softSpot) => new("Contact Shadow", new Color(0, 0, 0, 0.55f)) { Texture = softSpot, Unlit = true, Glossiness = 0 };

    public static Material Matte(string name, Color color) => new(name, color) { Glossiness = 0.08f };
}
