using Trundex.Engine.Core;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Driving;

/// <summary>
/// The speedometer: the speed of the vehicle being driven (the shown one under the container),
/// in km/h at its real size, on a label. The label changes only when the shown number does.
/// </summary>
public sealed class SpeedReadout : Component
{
    private const int Highest = 400;
    private static readonly string[] Texts = Enumerable.Range(0, Highest + 1).Select(v => $"{v} km/h").ToArray();

    private VehicleController? _vehicle;
    private int _shown = -1;

    public Text? label;

    /// <summary>Where the vehicles are; the readout follows the one that is shown.</summary>
    public Transform? container;

    public int ShownKilometresPerHour => _shown;

    public override void LateStep()
    {
        if (_vehicle is not { IsRunning: true }) _vehicle = container?.Object.GetComponentInChildren<VehicleController>();
        var speed = _vehicle is null ? 0 : (int)MathF.Round(_vehicle.Speed * 3.6f);
        speed = Math.Clamp(speed, 0, Highest);
        if (speed == _shown || label is null) return;
        _shown = speed;
        label.Content = Texts[speed];
    }
}
