using Trundex.Engine.Core;
using Trundex.Platform.Gestures;

namespace Trundex.App.Ar;

/// <summary>Drags its object across the screen with the fingers.</summary>
public class SimpleMove : Component
{
    public override void LateStep() => GestureMoves.MoveObject(Transform, Runtime.Services.Get<FingerGestures>().DragDelta);
}
