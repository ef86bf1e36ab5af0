using System.Numerics;

namespace Trundex.Engine.Input;

/// <summary>
/// A second finger on a desktop without a touch screen: while the modifier is held together with
/// the first finger (the left button), pointer 1 touches the screen at the mouse's mirror image about the screen's
/// centre. Moving the mouse round the centre twists, towards or away from it pinches; the two
/// fingers' centre stays at the screen's centre.
/// </summary>
public sealed class SecondFingerTracker
{
    public const int Pointer = 1;

    private bool _down;
    private Vector2 _position;

    public bool Down => _down;

    public void Collect(Vector2 mouse, bool leftButtonDown, bool modifierHeld, Vector2 screenCentre, InputFrame into)
    {
        var wanted = leftButtonDown && modifierHeld;
        var position = 2 * screenCentre - mouse;
        if (wanted && !_down) into.Add(InputEvent.Down(position, Pointer));
        else if (wanted && position != _position) into.Add(InputEvent.Move(position, Pointer));
        else if (!wanted && _down) into.Add(InputEvent.Up(_position, Pointer));
        _down = wanted;
        if (wanted) _position = position;
    }
}
