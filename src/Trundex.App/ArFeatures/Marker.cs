using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>An image target that, when it starts, hides its "MarkerQuad" child instead of its content.</summary>
public sealed class Marker : ImageTargetBase
{
    public const string QuadName = "MarkerQuad";

    protected override void StartStep()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Object.Name != QuadName) continue;
            children[i].Object.SetActive(false);
            return;
        }
    }
}
