using Trundex.Engine.Core;

namespace Trundex.Engine.Rendering;

/// <summary>
/// A light: a directional light shines along the object's forward; a point light from its
/// position; a spot light from its position along its forward within <see cref="SpotAngle"/>.
/// Its on/off state is <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;
}
