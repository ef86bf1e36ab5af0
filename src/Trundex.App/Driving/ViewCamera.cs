using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.App.Driving;

/// <summary>
/// A vehicle's own camera (chase, driver's seat), drawn over the AR camera while it is shown. Its
/// near plane shrinks with the model's size, so a small model seen from its driver's seat is not cut.
/// </summary>
public sealed class ViewCamera : Component
{
    /// <summary>The near plane at the vehicle's real size, in metres.</summary>
    public float NearAtFullSize { get; set; } = 0.05f;

    protected override void OnEnabled() => FitNearPlane();

    public override void LateStep() => FitNearPlane();

    private void FitNearPlane()
    {
        if (GetComponent<Camera>() is { } camera) camera.NearClip = MathF.Max(1e-4f, NearAtFullSize * Transform.LossyScale.Y);
    }
}
