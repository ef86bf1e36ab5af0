using Trundex.Engine.Core;
using Trundex.Platform.Gestures;

namespace Trundex.App.Ar;

/// <summary>Turns and sizes its object with a twist and a pinch about the point between the fingers.</summary>
public class SimpleRotateScaleRelative : Component
{
    public override void LateStep()
    {
        var gestures = Runtime.Services.Get<FingerGestures>();
        var point = gestures.Centre;
        GestureMoves.RotateObjectRelative(Transform, gestures.TwistDegrees, point);
        GestureMoves.ScaleObjectRelative(Transform, gestures.PinchScale, point);
    }
}
