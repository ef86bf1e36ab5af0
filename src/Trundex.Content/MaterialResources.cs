using Trundex.Engine.Rendering;

namespace Trundex.Content;

/// <summary>The materials the app loads by name from its resources; each load gives a new material.</summary>
public static class MaterialResources
{
    /// <summary>The material of that name, or null when the resources have none.</summary>
    public static Material? Load(string name) => name switch
    {
        "dynamicMaterial" => new Material("dynamicMaterial", new Color(0.95f, 0.45f, 0.1f)) { Glossiness = 0.6f },
        "AnimMaterial" => new Material("AnimMaterial", new Color(0.2f, 0.75f, 1f, 0.85f)) { Unlit = true },
        _ => null,
    };
}
