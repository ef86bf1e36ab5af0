namespace Trundex.Engine.Vehicles;

/// <summary>
/// Which wheels the motor turns, the accelerator's torque reaches: one value for the vehicles'
/// descriptions and for their physics alike.
/// </summary>
public enum DrivenWheels
{
    Front,
    Rear,
    All,
}
