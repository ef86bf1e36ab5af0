using Trundex.Engine.Core;
using Trundex.Platform.Vehicles;
using Trundex.Platform.VirtualInput;

namespace Trundex.App.Driving;

/// <summary>
/// The vehicle's driving input: steering from the "Horizontal" virtual axis, accelerator, foot
/// brake and hand brake from the pedal state that the pedal buttons write, handed to the vehicle
/// physics controller on the same object once per fixed step.
///
/// A pedal change made during a frame is taken over at the end of that frame and reaches the
/// fixed steps that follow it in game time; so the same presses at the same moments drive the
/// vehicle the same way at any frame rate.
/// </summary>
public sealed class CarUserControl : Component
{
    public const string ForwardButtonName = "forward";
    public const string BackwardButtonName = "Backword";
    public const string BrakeButtonName = "Break";

    private VehicleController? m_Car;
    private Forward_bttn? f_b;
    private backword_btn? b_b;
    private break_btn? b_brek;

    /// <summary>Pedal state: 1 forward pedal held, -1 reverse pedal held, 0 no pedal.</summary>
    public int input;

    /// <summary>Hand brake: 0.8 while the brake button is held, else 0.</summary>
    public float handbrake;

    /// <summary>The steering value read in the last fixed step, as read (the controller clamps it).</summary>
    public float input_horizantal;

    private string HorizantalAxis = "Horizontal";

    private VirtualAxes? _axes;
    private int _drivenInput;
    private float _drivenHandbrake;

    /// <summary>The controller this input drives, or null.</summary>
    public VehicleController? Controller => m_Car;

    protected override void OnCreated() => m_Car = GetComponent<VehicleController>();

    protected override void OnStarted()
    {
        _axes = Runtime.Services.Get<VirtualAxes>();
        if (m_Car is null) Runtime.Log.Warning($"CarUserControl on '{Name}': no vehicle physics controller on this object; steering is read, nothing is driven.");
        f_b = Pedal<Forward_bttn>(ForwardButtonName);
        b_b = Pedal<backword_btn>(BackwardButtonName);
        b_brek = Pedal<break_btn>(BrakeButtonName);
        f_b?.Setplayer(Object);
        b_b?.Setplayer(Object);
        b_brek?.Setplayer(Object);
    }

    private T? Pedal<T>(string name) where T : class
    {
        var found = Find(name)?.GetComponent<T>();
        if (found is null) Runtime.Log.Warning($"CarUserControl on '{Name}': no active pedal button \"{name}\" with a {typeof(T).Name}; the other pedals are bound.");
        return found;
    }

    public void forward_btn() => input = 1;

    public void backward_btn() => input = -1;

    public void pointerup() => input = 0;

    public void handbrake_btn() => handbrake = 0.8f;

    public void handbrake_pointerup() => handbrake = 0;

    public override void LateStep()
    {
        _drivenInput = input;
        _drivenHandbrake = handbrake;
    }

    public override void FixedStep()
    {
        var s = (_axes ??= Runtime.Services.Get<VirtualAxes>()).GetAxis(HorizantalAxis);
        input_horizantal = s;
        var a = (float)_drivenInput;
        m_Car?.Drive(s, a, a, _drivenHandbrake);
    }
}
