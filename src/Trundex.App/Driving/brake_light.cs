using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.App.Driving;

/// <summary>
/// Lamps that light while a key is held: every press and every release of either key flips every
/// lamp once, so from dark a lamp is lit while exactly one of the two keys is held.
/// </summary>
public sealed class brake_light : Component, ILightSwitch
{
    public Light[] lights = Array.Empty<Light>();

    public IEnumerable<Light> SwitchedLights => lights;
    public KeyCode keyboard;
    public KeyCode keyboard2;

    public override void Update()
    {
        var input = Runtime.Input;
        foreach (var lamp in lights)
        {
            if (lamp is null) continue;
            if (input.GetKeyDown(keyboard)) Flip(lamp);
            if (input.GetKeyDown(keyboard2)) Flip(lamp);
            if (input.GetKeyUp(keyboard)) Flip(lamp);
            if (input.GetKeyUp(keyboard2)) Flip(lamp);
        }
    }

    private static void Flip(Light lamp) => lamp.Enabled = !lamp.Enabled;
}
