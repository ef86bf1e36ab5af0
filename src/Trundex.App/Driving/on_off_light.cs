using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.App.Driving;

/// <summary>Lamps switched on and off by each press of a key.</summary>
public sealed class on_off_light : Component, ILightSwitch
{
    public Light[] lights = Array.Empty<Light>();

    public IEnumerable<Light> SwitchedLights => lights;
    public KeyCode keyboard;

    public override void Update()
    {
        if (!Runtime.Input.GetKeyDown(keyboard)) return;
        foreach (var lamp in lights)
            if (lamp is not null) lamp.Enabled = !lamp.Enabled;
    }
}
