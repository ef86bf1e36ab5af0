using Trundex.Engine.Core;
using Trundex.Platform.Gestures;

namespace Trundex.App.Ar;

/// <summary>Turns its object with a two-finger twist and sizes it with a pinch.</summary>
public class SimpleRotateScale : Component
{
    public override void LateStep()
    {
        var gestures = Runtime.Services.Get<FingerGestures>();
        GestureMoves.RotateObject(Transform, gestures.TwistDegrees);
        GestureMoves.ScaleObject(Transform, gestures.PinchScale);
    }
}
