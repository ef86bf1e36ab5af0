using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Rooms;

/// <summary>
/// The ceiling lamp's dimmer: each press of G steps it down (full, 60 %, 30 %, 10 %, off) and
/// from off back to full. The bulb's light and the shade's glow follow.
/// </summary>
public sealed class LampDimmer : Component
{
    public static readonly IReadOnlyList<float> Levels = new[] { 1f, 0.6f, 0.3f, 0.1f, 0f };

    public Light? Bulb { get; set; }

    public Material? Shade { get; set; }

    private float _fullIntensity = -1;
    private Color _fullGlow;
    private int _step;

    public float Level => Levels[_step];

    protected override void OnStarted() => Remember();

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(KeyCode.G)) Step();
    }

    /// <summary>The next level down, or from off back to full.</summary>
    public void Step()
    {
        Remember();
        _step = (_step + 1) % Levels.Count;
        var level = Levels[_step];
        if (Bulb is not null)
        {
            Bulb.Intensity = _fullIntensity * level;
            Bulb.Enabled = level > 0;
        }
        if (Shade is not null) Shade.Emission = _fullGlow * level;
        Runtime.Log.Info($"Ceiling lamp at {level * 100:0} %.");
    }

    private void Remember()
    {
        if (_fullIntensity >= 0) return;
        _fullIntensity = Bulb?.Intensity ?? 1f;
        _fullGlow = Shade?.Emission ?? Color.Black;
    }
}
