using Trundex.Engine.Core;

namespace Trundex.App.Driving;

/// <summary>A marker some steering controls carry; it does nothing.</summary>
public sealed class steering_script : Component
{
    protected override void OnStarted() { }

    public override void Update() { }
}
