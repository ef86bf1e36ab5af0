using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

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
    /// <summary>From the vehicle towards the camera: in front of it (vehicles face -Z), to one side, a little above.</summary>
    public Vector3 direction = Vector3.Normalize(new Vector3(0.8f, 0.32f, -1f));

    /// <summary>Share of the view's width the vehicle's length may take.</summary>
    public float fill = 0.78f;
    public float framingSeconds = 0.6f;

    private Camera? _camera;
    private float _distance = -1;
    private float _lookHeight = -1;

    protected override void OnStarted() => _camera = GetComponent<Camera>();

    public override void LateStep()
    {
        var index = ActiveIndex();
        if (index < 0) return;
        var targetDistance = FramingDistance(lengths[index]);
        var targetHeight = 0.45f * heights[index];
        if (_distance < 0) { _distance = targetDistance; _lookHeight = targetHeight; }
        var k = 1 - MathF.Exp(-Runtime.Clock.DeltaTime * 3f / framingSeconds);
        _distance += (targetDistance - _distance) * k;
        _lookHeight += (targetHeight - _lookHeight) * k;
        var target = new Vector3(0, _lookHeight, 0);
        Transform.Position = target + direction * _distance;
        Transform.LookAt(target);
    }

    /// <summary>How far away a vehicle of this length fills the narrower side of the view as asked.</summary>
    private float FramingDistance(float length)
    {
        var verticalHalf = (_camera?.FieldOfView ?? 40f) * MathF.PI / 360f;
        var aspect = Runtime.Screen.Width / (float)Math.Max(1, Runtime.Screen.Height);
        var halfWidth = MathF.Atan(MathF.Tan(verticalHalf) * aspect);
        var narrowHalf = MathF.Min(verticalHalf, halfWidth);
        return length * 0.5f / fill / MathF.Tan(narrowHalf) + length * 0.25f;
    }

    private int ActiveIndex()
    {
        for (var i = 0; i < vehicles.Length && i < lengths.Length && i < heights.Length; i++)
            if (vehicles[i].ActiveSelf) return i;
        return -1;
    }
}
