using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Driving;

/// <summary>Keyboard shortcuts for the pedals: a key going down presses its pedal button, going up releases it.</summary>
public sealed class PedalKeys : Component
{
    private readonly List<(KeyCode Key, string Button)> _keys = new();
    private readonly Dictionary<string, PedalButton?> _buttons = new(StringComparer.Ordinal);

    /// <summary>Binds a key to the pedal button with this scene-object name.</summary>
    public PedalKeys Bind(KeyCode key, string button)
    {
        _keys.Add((key, button));
        return this;
    }

    public override void Update()
    {
        var input = Runtime.Input;
        foreach (var (key, name) in _keys)
        {
            var down = input.GetKeyDown(key);
            var up = input.GetKeyUp(key);
            if (!down && !up) continue;
            if (Button(name) is not { } button) continue;
            if (down) button.Press();
            if (up) button.Release();
        }
    }

    private PedalButton? Button(string name)
    {
        if (_buttons.TryGetValue(name, out var known) && known is { IsRunning: true }) return known;
        var found = Find(name)?.GetComponent<PedalButton>();
        _buttons[name] = found;
        return found;
    }
}
