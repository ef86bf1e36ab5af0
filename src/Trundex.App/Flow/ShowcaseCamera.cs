using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.App.Flow;

/// <summary>
/// Frames whichever showcased vehicle is active: the camera glides closer for a small car and
/// further away for a bus, looking at the vehicle's middle.
/// </summary>
public sealed class ShowcaseCamera : Component
{
    public SceneObject[] vehicles = Array.Empty<SceneObject>();
    public float[] lengths = Array.Empty<float>();
    public float[] heights = Array.Empty<float>();
    public Vector3 direction = Vector3.Normalize(new Vector3(0.55f, 0.32f, 1f));
    public float framingSeconds = 0.6f;

    private float _distance = -1;
    private float _lookHeight = -1;

    public override void LateStep()
    {
        var index = ActiveIndex();
        if (index < 0) return;
        var targetDistance = 1.5f + 1.05f * lengths[index];
        var targetHeight = 0.45f * heights[index];
        if (_distance < 0) { _distance = targetDistance; _lookHeight = targetHeight; }
        var k = 1 - MathF.Exp(-Runtime.Clock.DeltaTime * 3f / framingSeconds);
        _distance += (targetDistance - _distance) * k;
        _lookHeight += (targetHeight - _lookHeight) * k;
        var target = new Vector3(0, _lookHeight, 0);
        Transform.Position = target + direction * _distance;
        Transform.LookAt(target);
    }

    private int ActiveIndex()
    {
        for (var i = 0; i < vehicles.Length && i < lengths.Length && i < heights.Length; i++)
            if (vehicles[i].ActiveSelf) return i;
        return -1;
    }
}
