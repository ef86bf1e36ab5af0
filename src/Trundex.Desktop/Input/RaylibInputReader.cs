using Raylib_cs;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once a frame into the engine's input events. The left
/// button is pointer 0 (the first finger). The window polls its input when a frame is shown, so a
/// click pressed and released between two polls is not seen; a key is, through the press queue.
/// </summary>
public sealed class RaylibInputReader
{
    private static readonly KeyCode[] AllKeys = KeyMap.Pairs.Select(p => p.Engine).ToArray();
    private readonly KeyEventTracker _keys = new();
    private readonly PointerTracker _pointer = new();
    private readonly List<KeyCode> _pressed = new();

    public InputFrame Frame { get; } = new();

    /// <summary>Fills <see cref="Frame"/> with the events since the last call and returns it.</summary>
    public InputFrame Read()
    {
        Frame.Clear();
        _pointer.Collect(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Frame);

        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _pressed.Add(KeyMap.ToEngine((KeyboardKey)key));
        _keys.Collect(_pressed, AllKeys, static key => Raylib.IsKeyDown(KeyMap.ToWindow(key)), Frame);
        return Frame;
    }
}
