namespace Trundex.Platform.Vehicles;

/// <summary>One wheel's controls, as the drive operation sets them, and its state in the simulation.</summary>
public sealed class Wheel
{
    internal Wheel(WheelSetup setup) => Setup = setup;

    public WheelSetup Setup { get; }

    /// <summary>Steer angle in degrees; positive turns the wheel to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Torque the motor puts on the wheel; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Torque of the brakes holding the wheel (never negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Turning speed about the axle (rad/s); positive rolls the vehicle forwards.</summary>
    public float AngularVelocity { get; internal set; }

    /// <summary>How far the wheel has turned about its axle, in radians, 0 to 2 pi.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Distance from the suspension's top mount down to the wheel's centre.</summary>
    public float SuspensionLength { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>The load the ground puts on the tyre (N).</summary>
    public float Load { get; internal set; }
}
