namespace Trundex.App.Driving;

/// <summary>The forward pedal ("forward"): held, it drives the vehicle forwards.</summary>
public sealed class Forward_bttn : PedalButton
{
    protected override void OnPress(CarUserControl car) => car.forward_btn();

    protected override void OnRelease(CarUserControl car) => car.pointerup();
}
