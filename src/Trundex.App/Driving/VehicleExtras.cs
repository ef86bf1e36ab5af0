using Trundex.Content.Vehicles;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Driving;

/// <summary>
/// The on-screen lamp, door and view buttons and the view key, for whichever vehicle is shown
/// under the container: the lamps and doors are switched directly (their own components answer
/// keys only), the view steps through the vehicle's <see cref="CameraSwitch"/>.
/// </summary>
public sealed class VehicleExtras : Component
{
    public Transform? container;
    public KeyCode viewKey = KeyCode.V;

    /// <summary>The vehicle shown now: the root under the container that carries a driving input.</summary>
    public SceneObject? ShownVehicle => container?.Object.GetComponentInChildren<CarUserControl>()?.Object;

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(viewKey)) NextView();
    }

    public void NextView() => ShownVehicle?.GetComponent<CameraSwitch>()?.NextCamera();

    public void ToggleLamps()
    {
        if (ShownVehicle is not { } vehicle) return;
        foreach (var lamp in VehicleParts.Headlamps(vehicle)) lamp.Enabled = !lamp.Enabled;
    }

    /// <summary>Opens every door, or closes them all if the first one is open.</summary>
    public void ToggleDoors()
    {
        if (ShownVehicle is not { } vehicle) return;
        var doors = VehicleParts.Doors(vehicle);
        var first = doors.Count > 0 ? doors[0].GetComponent<AnimationController>() : null;
        if (first is null) return;
        var value = first.GetInteger(OpenElement.Parameter) == 1 ? 2 : 1;
        foreach (var door in doors) door.GetComponent<AnimationController>()?.SetInteger(OpenElement.Parameter, value);
    }
}
