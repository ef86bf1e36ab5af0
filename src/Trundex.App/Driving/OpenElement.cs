using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Driving;

/// <summary>Opens and closes a moving part (a door) with each press of a key, through its animation's "EtatAnim" parameter.</summary>
public sealed class OpenElement : Component
{
    public const string Parameter = "EtatAnim";

    private AnimationController? Opening;
    public KeyCode keyboard;

    protected override void OnStarted()
    {
        Opening = GetComponent<AnimationController>();
        if (Opening is null) Runtime.Log.Warning($"OpenElement on '{Name}': no animation controller on this object; the key does nothing.");
    }

    public override void Update()
    {
        if (Opening is null || !Runtime.Input.GetKeyDown(keyboard)) return;
        Opening.SetInteger(Parameter, Opening.GetInteger(Parameter) == 1 ? 2 : 1);
    }
}
