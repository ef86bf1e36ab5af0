using System.Numerics;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>Turns the mouse's position and left button, read once a frame, into pointer 0's events.</summary>
public sealed class PointerTracker
{
    private Vector2? _position;
    private bool _held;

    public bool Held => _held;

    public void Collect(Vector2 position, bool leftButtonDown, InputFrame into)
    {
        if (_position != position) into.Add(InputEvent.Move(position));
        _position = position;
        if (leftButtonDown && !_held) into.Add(InputEvent.Down(position));
        else if (!leftButtonDown && _held) into.Add(InputEvent.Up(position));
        _held = leftButtonDown;
    }
}
