using Trundex.Engine.Core;

namespace Trundex.App.Flow;

/// <summary>Turns its object slowly about the world's up axis, like a showroom podium.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 12f;

    public override void Update() => Transform.Rotate(0, degreesPerSecond * Runtime.Clock.DeltaTime, 0, Engine.Core.Space.World);
}
