using Trundex.Engine.Core;

namespace Trundex.Engine.Rendering;

/// <summary>
/// The light that reaches every surface from all around (the room's bounce light, the sky), added
/// to what the scene's lights give. The first enabled one among the loaded scenes counts; without
/// one the host uses its own default.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color Ambient { get; set; } = new(0.35f, 0.36f, 0.40f, 1f);
}
