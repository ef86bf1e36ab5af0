namespace Trundex.Content.Vehicles;

/// <summary>Which wheels the motor turns.</summary>
public enum DriveType
{
    FrontWheels,
    RearWheels,
    AllWheels,
}
