using Trundex.Engine.Core;

namespace Trundex.App.Capture;

/// <summary>Keeps one object shown exactly while another is (a backdrop that comes and goes with its panel).</summary>
public sealed class ShownWith : Component
{
    public SceneObject? target;
    public SceneObject? shown;

    public override void Update() => Follow();

    public override void LateStep() => Follow();

    private void Follow()
    {
        if (target is null || shown is null) return;
        var wanted = target.ActiveInHierarchy && !target.IsDestroyed;
        if (shown.ActiveSelf != wanted) shown.SetActive(wanted);
    }
}
