using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Driving;

/// <summary>
/// Keyboard shortcuts for the pedals: a key going down presses its pedal button, going up releases
/// it. The buttons are held by reference, so a key reaches its pedal while the on-screen controls
/// are hidden as well (a key-up missed there would leave the pedal held).
/// </summary>
public sealed class PedalKeys : Component
{
    private readonly List<(KeyCode Key, PedalButton Button)> _keys = new();

    public PedalKeys Bind(KeyCode key, PedalButton button)
    {
        _keys.Add((key, button));
        return this;
    }

    public override void Update()
    {
        var input = Runtime.Input;
        foreach (var (key, button) in _keys)
        {
            if (button.IsDestroyed) continue;
            if (input.GetKeyDown(key)) button.Press();
            if (input.GetKeyUp(key)) button.Release();
        }
    }
}
