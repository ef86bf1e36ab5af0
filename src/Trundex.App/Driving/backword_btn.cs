namespace Trundex.App.Driving;

/// <summary>The reverse pedal ("Backword"): held, it brakes a vehicle running forwards, then drives it backwards.</summary>
public sealed class backword_btn : PedalButton
{
    protected override void OnPress(CarUserControl car) => car.backward_btn();

    protected override void OnRelease(CarUserControl car) => car.pointerup();
}
