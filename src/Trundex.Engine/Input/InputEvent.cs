using System.Numerics;

namespace Trundex.Engine.Input;

/// <summary>
/// One raw event from the host, in the order it happened. Pointer 0 is the mouse's left button,
/// which is also the first finger; pointers 1 and up are further fingers. A scroll carries the
/// wheel's notches in its position (y: away from the user is positive).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Pointer = 0, KeyCode Key = KeyCode.None)
{
    public static InputEvent Down(Vector2 position, int pointer = 0) => new(InputEventKind.PointerDown, position, pointer);
    public static InputEvent Up(Vector2 position, int pointer = 0) => new(InputEventKind.PointerUp, position, pointer);
    public static InputEvent Move(Vector2 position, int pointer = 0) => new(InputEventKind.PointerMove, position, pointer);
    public static InputEvent Cancel(int pointer = 0) => new(InputEventKind.PointerCancel, default, pointer);
    public static InputEvent Pressed(KeyCode key) => new(InputEventKind.KeyDown, default, 0, key);
    public static InputEvent Released(KeyCode key) => new(InputEventKind.KeyUp, default, 0, key);
    public static InputEvent Scroll(float notches) => new(InputEventKind.Scroll, new Vector2(0, notches));
}
