using Trundex.Engine.Core;

namespace Trundex.App.Ar;

/// <summary>
/// Keeps the place slot of the tools true to what a tap will do: while the ring is live (the
/// marker centre restarts tracking), "Place"; once the vehicle stands and the ring is put away,
/// "Move again". The ring comes back to life on its own two seconds after the scene starts and
/// after "New marker", which the two buttons alone would not show. A slot that is hidden (the tools
/// put away, or "Hide place") stays hidden.
/// </summary>
public sealed class PlaceButtonFollowsRing : Component
{
    public tarvokmarkercenter? centre;
    public SceneObject? place;
    public SceneObject? moveAgain;

    public override void Update() => Follow();

    public override void LateStep() => Follow();

    private void Follow()
    {
        if (centre is null || place is null || moveAgain is null) return;
        if (!place.ActiveSelf && !moveAgain.ActiveSelf) return;
        var live = centre.marktarvokcheak == 1;
        if (place.ActiveSelf != live) place.SetActive(live);
        if (moveAgain.ActiveSelf == live) moveAgain.SetActive(!live);
    }
}
