using Raylib_cs;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>The window's keys and the engine's key codes, one to one, for every keyboard key the engine names (the right mouse button is read from the mouse).</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Window, KeyCode Engine)[] PairList = BuildPairs();
    private static readonly Dictionary<KeyboardKey, KeyCode> ToEngineMap = PairList.ToDictionary(p => p.Window, p => p.Engine);
    private static readonly Dictionary<KeyCode, KeyboardKey> ToWindowMap = PairList.ToDictionary(p => p.Engine, p => p.Window);

    public static IReadOnlyList<(KeyboardKey Window, KeyCode Engine)> Pairs => PairList;

    /// <summary>The engine's code for a window key; <see cref="KeyCode.None"/> for keys the engine does not name.</summary>
    public static KeyCode ToEngine(KeyboardKey key) => ToEngineMap.GetValueOrDefault(key, KeyCode.None);

    /// <summary>The window key for an engine code; <see cref="KeyboardKey.Null"/> for <see cref="KeyCode.None"/>.</summary>
    public static KeyboardKey ToWindow(KeyCode key) => ToWindowMap.GetValueOrDefault(key, KeyboardKey.Null);

    private static (KeyboardKey, KeyCode)[] BuildPairs()
    {
        var pairs = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        // Letters, digits and function keys run in the same order in both enumerations.
        for (var i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) pairs.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return pairs.ToArray();
    }
}
