namespace Trundex.Platform.Vehicles;

/// <summary>Which wheels the accelerator's torque reaches.</summary>
public enum DrivenWheels
{
    Front,
    Rear,
    All,
}
