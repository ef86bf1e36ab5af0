using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;

namespace Trundex.App.Ar;

/// <summary>
/// Moves the placed model with three sliders used like spring-back joysticks: while a slider is
/// deflected the model travels along its world axis (x, y, z) at a speed proportional to the
/// deflection; when the first finger lifts, all three sliders jump back to 0.
/// </summary>
public sealed class kmain : Component
{
    public SceneObject? ObjectToRotate;
    public Slider?[] sliders = new Slider?[3];
    public float x;
    public float y;
    public float z;
    public float speed;
    public bool slidercl;
    public int Objid;

    protected override void OnStarted()
    {
        speed = 20;
        var carrier = Transform.Position;
        Slider(0).Value = carrier.X;
        Slider(1).Value = carrier.Y;
        Slider(2).Value = carrier.Z;
        foreach (var slider in sliders) Need(slider, "a slot of sliders").OnValueChanged.AddListener(Snap);
        slidercl = false;
        Runtime.Log.Info("tarvok " + Objid);
    }

    public void Snap(float value)
    {
        slidercl = true;
        var position = Model().Transform.Position;
        x = position.X;
        y = position.Y;
        z = position.Z;
    }

    public override void Update()
    {
        if (slidercl)
        {
            var dt = Runtime.Clock.DeltaTime;
            x += Slider(0).Value * speed * dt;
            y += Slider(1).Value * speed * dt;
            z += Slider(2).Value * speed * dt;
            Model().Transform.Position = new System.Numerics.Vector3(x, y, z);
        }

        var input = Runtime.Input;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended)
        {
            slidercl = false;
            Slider(0).Value = 0;
            Slider(1).Value = 0;
            Slider(2).Value = 0;
        }
    }

    /// <summary>Takes one scene object and does not use it: copies the model's local angles into the target position.</summary>
    public void setobjdetails(SceneObject? details)
    {
        var angles = Model().Transform.LocalEulerAngles;
        x = angles.X;
        y = angles.Y;
        z = angles.Z;
    }

    private SceneObject Model() => ObjectToRotate ?? throw new InvalidOperationException("kmain.ObjectToRotate is not set in this scene.");

    private Slider Slider(int index)
    {
        if (sliders is null || sliders.Length <= index) throw new InvalidOperationException($"kmain.sliders holds fewer than {index + 1} sliders.");
        return Need(sliders[index], $"sliders[{index}]");
    }

    private static Slider Need(Slider? slider, string what) => slider ?? throw new InvalidOperationException($"kmain: {what} is empty.");
}
