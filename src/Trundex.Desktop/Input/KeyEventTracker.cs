using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>
/// Turns the window's key state into key events. The window reports which keys are down now and,
/// separately, a queue of the presses since the last poll, so a key pressed and released between
/// two frames still gives its press and its release.
/// </summary>
public sealed class KeyEventTracker
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _released = new();

    public IReadOnlyCollection<KeyCode> Held => _held;

    /// <param name="pressedSincePoll">Presses in the order they happened (keys the engine does not name are <see cref="KeyCode.None"/>).</param>
    /// <param name="allKeys">Every key the engine names.</param>
    /// <param name="isDown">Whether a key is down now.</param>
    public void Collect(IReadOnlyList<KeyCode> pressedSincePoll, IReadOnlyList<KeyCode> allKeys, Func<KeyCode, bool> isDown, InputFrame into)
    {
        // By index: a foreach over these interfaces would allocate every frame.
        for (var i = 0; i < pressedSincePoll.Count; i++)
        {
            var key = pressedSincePoll[i];
            if (key == KeyCode.None) continue;
            // A fresh press of a key still held means its release fell between two polls.
            if (!_held.Add(key)) into.Add(InputEvent.Released(key));
            into.Add(InputEvent.Pressed(key));
        }

        _released.Clear();
        foreach (var key in _held)
            if (!isDown(key)) _released.Add(key);
        foreach (var key in _released)
        {
            _held.Remove(key);
            into.Add(InputEvent.Released(key));
        }

        // Presses beyond the length of the window's queue show only as state.
        for (var i = 0; i < allKeys.Count; i++)
        {
            var key = allKeys[i];
            if (!_held.Contains(key) && isDown(key))
            {
                _held.Add(key);
                into.Add(InputEvent.Pressed(key));
            }
        }
    }

    /// <summary>Forgets held keys without events (the window lost focus).</summary>
    public void Reset() => _held.Clear();
}
