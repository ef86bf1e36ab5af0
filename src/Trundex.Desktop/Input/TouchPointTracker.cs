using System.Numerics;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Input;

/// <summary>
/// The window's own touch points, where it reports more than one, as the engine's pointers: the
/// n-th point now down is pointer n. A point that goes away is lifted; all are lifted when the
/// window stops reporting touches.
/// </summary>
public sealed class TouchPointTracker
{
    public const int MaxPoints = 10;

    private readonly bool[] _down = new bool[MaxPoints];
    private readonly Vector2[] _positions = new Vector2[MaxPoints];

    /// <summary>Whether the last call took touches (so the mouse should not be read as the first finger).</summary>
    public bool Active { get; private set; }

    public void Collect(IReadOnlyList<Vector2> points, InputFrame into)
    {
        var count = Math.Min(points.Count, MaxPoints);
        for (var i = 0; i < MaxPoints; i++)
        {
            if (i < count)
            {
                var p = points[i];
                if (!_down[i]) into.Add(InputEvent.Down(p, i));
                else if (p != _positions[i]) into.Add(InputEvent.Move(p, i));
                _down[i] = true;
                _positions[i] = p;
            }
            else if (_down[i])
            {
                into.Add(InputEvent.Up(_positions[i], i));
                _down[i] = false;
            }
        }
        Active = count > 0;
    }
}
