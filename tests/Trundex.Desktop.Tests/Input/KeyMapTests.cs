/*
 * Checks the two-way mapping between the window library's keyboard keys and the engine's key
 * codes. One test walks the whole engine enum to show that the mapping is complete and reversible,
 * a table pins individual pairs, and a last one covers window keys that have no engine name.
 */
using Raylib_cs;
using Trundex.Desktop.Input;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// The keys come from the enum itself, so a newly added KeyCode fails here until it is mapped,
    /// unless it is excluded like the two below.
    /// </summary>
    [Fact]
    public void Every_engine_key_has_its_own_window_key_and_maps_back()
    {
        // The right mouse button is read from the mouse, not the keyboard.
        var engineKeys = Enum.GetValues<KeyCode>().Where(k => k is not KeyCode.None and not KeyCode.Mouse1).ToArray();
        var windowKeys = engineKeys.Select(KeyMap.ToWindow).ToArray();

        Assert.DoesNotContain(KeyboardKey.Null, windowKeys);
        // If two engine keys shared a window key, the way back could return only one of them.
        Assert.Equal(windowKeys.Length, windowKeys.Distinct().Count());
        Assert.All(engineKeys, k => Assert.Equal(k, KeyMap.ToEngine(KeyMap.ToWindow(k))));
    }

    /// <summary>
    /// Pins the actual pairs, which the round trip above cannot do: if A and B were swapped in both
    /// directions, it would still pass.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Tab, KeyCode.Tab)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightShift, KeyCode.RightShift)]
    [InlineData(KeyboardKey.LeftControl, KeyCode.LeftControl)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.LeftAlt, KeyCode.LeftAlt)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    [InlineData(KeyboardKey.Delete, KeyCode.Delete)]
    [InlineData(KeyboardKey.Insert, KeyCode.Insert)]
    [InlineData(KeyboardKey.Home, KeyCode.Home)]
    [InlineData(KeyboardKey.End, KeyCode.End)]
    [InlineData(KeyboardKey.PageUp, KeyCode.PageUp)]
    [InlineData(KeyboardKey.PageDown, KeyCode.PageDown)]
    public void Window_key_maps_to_engine_key(KeyboardKey window, KeyCode engine)
    {
        // Both directions are checked because a pair may be right one way and wrong the other.
        Assert.Equal(engine, KeyMap.ToEngine(window));
        Assert.Equal(window, KeyMap.ToWindow(engine));
    }

    /// <summary>
    /// Caps Lock and keypad 5 are real keys that must come out as None instead of raising an error;
    /// Null stands for no key at all.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.CapsLock)]
    [InlineData(KeyboardKey.Kp5)]
    [InlineData(KeyboardKey.Null)]
    public void Keys_the_engine_does_not_name_map_to_none(KeyboardKey window) =>
        Assert.Equal(KeyCode.None, KeyMap.ToEngine(window));
}
