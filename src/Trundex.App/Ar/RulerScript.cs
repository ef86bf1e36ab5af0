using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.App.Ar;

/// <summary>Sizes its object with its distance from the camera, so that it keeps a steady size on screen beyond one unit.</summary>
public sealed class RulerScript : Component
{
    public float scaler;
    public Transform? myCam;

    protected override void OnStarted() => scaler = 0.02f;

    public override void Update()
    {
        var cam = myCam ?? throw new InvalidOperationException("RulerScript.myCam is not set in this scene.");
        var d = Vector3.Distance(Transform.Position, cam.Position);
        var s = (MathF.Max(1, d) + 1) * scaler;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
