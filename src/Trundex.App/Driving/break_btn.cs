namespace Trundex.App.Driving;

/// <summary>The brake button ("Break"): held, it pulls the hand brake on the rear wheels.</summary>
public sealed class break_btn : PedalButton
{
    protected override void OnPress(CarUserControl car) => car.handbrake_btn();

    protected override void OnRelease(CarUserControl car) => car.handbrake_pointerup();
}
