using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.Platform.VirtualInput;

/// <summary>
/// Two keys feeding a virtual axis: held, the value runs towards -1 or +1; let go, it runs back to
/// 0 (faster). The keys are read at the end of each frame and the value moves in the fixed steps
/// that follow, so the same key presses give the same values at any frame rate.
/// </summary>
public sealed class KeyboardAxis : Component
{
    private AxisFeed? _feed;
    private float _target;

    public string AxisName { get; set; } = "Horizontal";

    public KeyCode Negative { get; set; } = KeyCode.LeftArrow;

    public KeyCode Positive { get; set; } = KeyCode.RightArrow;

    /// <summary>Units per second towards a held key's end.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second back to 0 with no key held.</summary>
    public float Return { get; set; } = 5f;

    public float Value => _feed?.Value ?? 0;

    protected override void OnEnabled() => _feed ??= Runtime.Services.Get<VirtualAxes>().Feed(AxisName);

    protected override void OnDisabled()
    {
        _feed?.Close();
        _feed = null;
    }

    public override void LateStep()
    {
        var input = Runtime.Input;
        _target = (input.GetKey(Positive) ? 1f : 0f) - (input.GetKey(Negative) ? 1f : 0f);
    }

    public override void FixedStep()
    {
        if (_feed is null) return;
        var target = _target;
        var value = _feed.Value;
        var dt = Runtime.Clock.FixedDeltaTime;
        // Turning the other way, or letting go, first comes back at the return rate.
        var rate = target == 0 || MathF.Sign(target) != MathF.Sign(value) && value != 0 ? Return : Sensitivity;
        var step = rate * dt;
        _feed.Value = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
    }
}
