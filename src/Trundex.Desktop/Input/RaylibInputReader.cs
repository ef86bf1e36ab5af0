using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch points and keyboard once a frame into the engine's input
/// events. The left button is pointer 0 (the first finger); LeftControl held with it adds a second
/// finger mirrored about the screen's centre (<see cref="SecondFingerTracker"/>). Where the window
/// reports two or more touch points, they are the fingers instead. The right button is the key
/// <see cref="KeyCode.Mouse1"/>, the wheel a scroll event. The window polls its input when a frame
/// is shown, so a click pressed and released between two polls is not seen; a key is, through the
/// press queue.
/// </summary>
public sealed class RaylibInputReader
{
    private static readonly KeyCode[] AllKeys = KeyMap.Pairs.Select(p => p.Engine).ToArray();
    private readonly KeyEventTracker _keys = new();
    private readonly PointerTracker _pointer = new();
    private readonly SecondFingerTracker _secondFinger = new();
    private readonly TouchPointTracker _touches = new();
    private readonly List<KeyCode> _pressed = new();
    private readonly List<Vector2> _touchPoints = new();
    private bool _rightHeld;

    public InputFrame Frame { get; } = new();

    /// <summary>Fills <see cref="Frame"/> with the events since the last call and returns it.</summary>
    public InputFrame Read()
    {
        Frame.Clear();
        _touchPoints.Clear();
        // A single point is the window's copy of the mouse; two or more come from a touch screen.
        var touchCount = Raylib.GetTouchPointCount();
        if (touchCount >= 2)
            for (var i = 0; i < touchCount; i++) _touchPoints.Add(Raylib.GetTouchPosition(i));
        if (_touchPoints.Count > 0 || _touches.Active) _touches.Collect(_touchPoints, Frame);

        if (!_touches.Active)
        {
            var mouse = Raylib.GetMousePosition();
            var left = Raylib.IsMouseButtonDown(MouseButton.Left);
            _pointer.Collect(mouse, left, Frame);
            var centre = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 2;
            _secondFinger.Collect(mouse, left, Raylib.IsKeyDown(KeyboardKey.LeftControl), centre, Frame);
        }

        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != _rightHeld) Frame.Add(right ? InputEvent.Pressed(KeyCode.Mouse1) : InputEvent.Released(KeyCode.Mouse1));
        _rightHeld = right;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Frame.Add(InputEvent.Scroll(wheel));

        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _pressed.Add(KeyMap.ToEngine((KeyboardKey)key));
        _keys.Collect(_pressed, AllKeys, static key => Raylib.IsKeyDown(KeyMap.ToWindow(key)), Frame);
        return Frame;
    }
}
