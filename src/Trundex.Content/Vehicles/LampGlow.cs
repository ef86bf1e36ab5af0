/*
 * Each late step compares the light's Enabled with the state last shown and writes the matching
 * colour to the material's emission only when they differ.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>Makes a lamp's lens glow while the light on the same object is switched on, and dims it when off.</summary>
public sealed class LampGlow : Component
{
    public static readonly Color HeadlampOff = new(0.05f, 0.05f, 0.05f);
    public static readonly Color HeadlampOn = new(1f, 0.97f, 0.88f);
    public static readonly Color BrakeLampOff = new(0.08f, 0.0f, 0.0f);
    public static readonly Color BrakeLampOn = new(1f, 0.08f, 0.05f);

    public Color On { get; set; } = HeadlampOn;

    public Color Off { get; set; } = HeadlampOff;

    private Light? _light;
    private MeshRenderer? _renderer;
    /// <summary>
    /// Null until a colour has been written, so the first write happens even for a light that
    /// starts off.
    /// </summary>
    private bool? _shown;

    protected override void OnStarted()
    {
        _light = GetComponent<Light>();
        _renderer = GetComponent<MeshRenderer>();
    }

    public override void LateStep()
    {
        // Leaves before the state is recorded, so a material that arrives later still gets its
        // colour.
        if (_light is null || _renderer?.SharedMaterial is not { } material) return;
        var lit = _light.Enabled;
        if (_shown == lit) return;
        _shown = lit;
        material.Emission = lit ? On : Off;
    }
}
