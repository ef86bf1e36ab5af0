using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Ar;

/// <summary>
/// Turns its object about its own up axis while the first finger slides left or right of where it
/// touched down, at a fixed speed whatever the distance.
/// </summary>
public sealed class ARrotatetouch : Component
{
    public float rotatespeed = 20;
    public float _startingPosition;

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _startingPosition = touch.Position.X;
                break;
            case TouchPhase.Moved:
                var step = rotatespeed * Runtime.Clock.DeltaTime;
                if (_startingPosition > touch.Position.X) Transform.Rotate(-Axis.Y, -step);
                else if (_startingPosition < touch.Position.X) Transform.Rotate(-Axis.Y, step);
                break;
            case TouchPhase.Ended:
                Runtime.Log.Info("Touch Phase Ended.");
                break;
        }
    }
}
