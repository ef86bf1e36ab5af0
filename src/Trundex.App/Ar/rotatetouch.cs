using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.App.Ar;

/// <summary>Spins an object about the world's up axis at 10 degrees per second while <see cref="auto"/> is set.</summary>
public sealed class rotatetouch : Component
{
    public const float DegreesPerSecond = 10f;

    public bool auto;
    public Transform? t;

    public override void Update()
    {
        if (!auto) return;
        var q = Quaternion.CreateFromAxisAngle(Axis.Y, DegreesPerSecond * Runtime.Clock.DeltaTime * MathF.PI / 180f);
        var target = t ?? throw new InvalidOperationException("rotatetouch.t is not set in this scene.");
        target.Rotation = q * Transform.Rotation;
    }

    /// <summary>The spin toggle: flips <see cref="auto"/>.</summary>
    public void Toggle() => auto = !auto;
}
