/*
 * Rotates a model in response to slider change events, with no per-frame work. At start each
 * slider gets its own handler, which rereads the slider, logs the value and stores it in
 * sliderValue, a field the three handlers share. The model is looked up only when a handler needs
 * it, so a missing one surfaces at a slider change, not at start.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Ui;

namespace Trundex.App.Ar;

/// <summary>
/// Turns the placed model from three sliders: the x slider sets its tilt about its own x axis (one
/// change behind), the y and z sliders turn it a small step about its own y or z axis per change.
/// </summary>
public sealed class sliderrotate : Component
{
    public float orbitingSpeed = 1.0f;
    /// <summary>
    /// Scales the y and z steps; the x handler does not use it.
    /// </summary>
    public float speed = 2.0f;
    public float sliderValue;
    public SceneObject? ObjectToRotate;
    public Slider? mainSliderx;
    public Slider? mainSlidery;
    public Slider? mainSliderz;
    public float ax;
    public float ay;
    public float az;

    protected override void OnStarted()
    {
        // A missing slider throws here, before the listeners after it are attached.
        Need(mainSliderx, nameof(mainSliderx)).OnValueChanged.AddListener(_ => ValueChangeCheckx());
        Need(mainSlidery, nameof(mainSlidery)).OnValueChanged.AddListener(_ => ValueChangeChecky());
        Need(mainSliderz, nameof(mainSliderz)).OnValueChanged.AddListener(_ => ValueChangeCheckz());
    }

    public void ValueChangeCheckx()
    {
        var model = Model();
        // Runs before sliderValue is overwritten below: if x moves to 10 and then 15, the second
        // call sets 10.
        model.LocalEulerAngles = new System.Numerics.Vector3(sliderValue, 0, 0);
        var value = Need(mainSliderx, nameof(mainSliderx)).Value;
        Runtime.Log.Info(Log.Number(value));
        sliderValue = value;
        if (sliderValue < 0)
        {
            TakeOrientation(model);
            model.Rotate(sliderValue, ay, az);
        }
    }

    public void ValueChangeChecky()
    {
        var value = Need(mainSlidery, nameof(mainSlidery)).Value;
        Runtime.Log.Info(Log.Number(value));
        sliderValue = value;
        // Zero means no turn, and returning here also skips the model lookup.
        if (sliderValue == 0) return;
        var model = Model();
        TakeOrientation(model);
        // With the slider at 3, speed 2 and a 0.02 s frame, the y step is 0.12.
        model.Rotate(ax, sliderValue * speed * Runtime.Clock.DeltaTime, az);
    }

    public void ValueChangeCheckz()
    {
        var value = Need(mainSliderz, nameof(mainSliderz)).Value;
        Runtime.Log.Info(Log.Number(value));
        sliderValue = value;
        if (sliderValue == 0) return;
        var model = Model();
        TakeOrientation(model);
        model.Rotate(ax, ay, sliderValue * speed * Runtime.Clock.DeltaTime);
    }

    private void TakeOrientation(Transform model)
    {
        var q = model.Rotation;
        ax = q.X;
        ay = q.Y;
        az = q.Z;
    }

    private Transform Model() => (ObjectToRotate ?? throw new InvalidOperationException("sliderrotate.ObjectToRotate is not set in this scene.")).Transform;

    private static Slider Need(Slider? slider, string field) => slider ?? throw new InvalidOperationException($"sliderrotate.{field} is not set in this scene.");
}
