using System.Numerics;
using Trundex.Engine.Vehicles;

namespace Trundex.Platform.Vehicles;

/// <summary>
/// Everything that makes one vehicle drive the way it does. Lengths in metres, masses in kilograms,
/// torques in newton metres per wheel, speeds in metres per second, angles in degrees. The vehicle's
/// own space: it stands on y = 0, its nose towards -Z, its right towards +X.
/// Wheels are listed front left, front right, rear left, rear right.
/// </summary>
public sealed record VehicleTuning
{
    public const float Gravity = 9.81f;

    public required float Mass { get; init; }

    /// <summary>The body's box: full width, length and the heights of its underside and roof above the ground.</summary>
    public required Vector3 BodySize { get; init; }

    public required float GroundClearance { get; init; }

    /// <summary>Centre of mass in the vehicle's own space.</summary>
    public required Vector3 CentreOfMass { get; init; }

    public required IReadOnlyList<WheelSetup> Wheels { get; init; }

    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>Torque on each driven wheel at full accelerator.</summary>
    public required float MotorTorque { get; init; }

    /// <summary>Foot-brake torque on each wheel at a full pedal.</summary>
    public required float BrakeTorque { get; init; }

    /// <summary>Torque on each wheel when the reverse pedal drives the vehicle backwards.</summary>
    public required float ReverseTorque { get; init; }

    /// <summary>Hand-brake torque on each rear wheel at a full pull.</summary>
    public required float MaxHandbrakeTorque { get; init; }

    public DrivenWheels Drive { get; init; } = DrivenWheels.Front;

    /// <summary>Above this speed the motor gives no more torque forwards or backwards.</summary>
    public required float TopSpeed { get; init; }

    /// <summary>Spring rate of each wheel's suspension (N/m).</summary>
    public required float SpringRate { get; init; }

    /// <summary>Damper rate of each wheel's suspension (N s/m).</summary>
    public required float DamperRate { get; init; }

    /// <summary>How far each wheel can rise above its static height before the bump stop.</summary>
    public float BumpTravel { get; init; } = 0.12f;

    /// <summary>Peak friction coefficient of the tyres.</summary>
    public float Grip { get; init; } = 1.0f;

    /// <summary>Share of the peak grip left when a tyre slides.</summary>
    public float SlidingGrip { get; init; } = 0.75f;

    /// <summary>Slip angle (degrees) at which the tyre's side grip peaks.</summary>
    public float PeakSlipAngle { get; init; } = 8f;

    /// <summary>Slip ratio at which the tyre's grip along its rolling direction peaks.</summary>
    public float PeakSlipRatio { get; init; } = 0.12f;

    /// <summary>Rolling-resistance coefficient: the share of a wheel's load that resists its rolling.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Air drag: drag coefficient times frontal area (m^2).</summary>
    public float DragArea { get; init; } = 0.7f;

    /// <summary>Moment of inertia of each wheel about its axle (kg m^2).</summary>
    public required float WheelInertia { get; init; }

    /// <summary>Physics steps within one fixed step of the engine.</summary>
    public int Substeps { get; init; } = 2;

    /// <summary>The static sag of a wheel carrying an equal share of the mass.</summary>
    public float StaticSag => Mass * Gravity / Wheels.Count / SpringRate;

    /// <summary>The undamped ride frequency (Hz) of the body on its springs.</summary>
    public float RideFrequency => MathF.Sqrt(SpringRate * Wheels.Count / Mass) / (2 * MathF.PI);

    /// <summary>
    /// A road car of the given size, tuned to a ride frequency of 1.5 Hz with a damping ratio of 0.45,
    /// about 0.3 g of pull, 0.6 g of front braking and a rear hand brake strong enough to lock the wheels.
    /// </summary>
    /// <param name="height">Roof height above the ground.</param>
    /// <param name="track">Distance between the middles of the left and right tyres.</param>
    public static VehicleTuning ForCar(float mass, float length, float width, float height, float wheelbase, float track,
        float wheelRadius, float tyreWidth, DrivenWheels drive, float topSpeed, float rideFrequency = 1.5f, float dampingRatio = 0.45f)
    {
        var corner = mass / 4;
        var omega = 2 * MathF.PI * rideFrequency;
        var spring = corner * omega * omega;
        var damper = 2 * dampingRatio * MathF.Sqrt(spring * corner);
        var driven = drive == DrivenWheels.All ? 4 : 2;
        var weight = mass * Gravity;
        var clearance = MathF.Max(0.12f, wheelRadius * 0.5f);
        var x = track / 2;
        var y = wheelRadius;
        var front = -wheelbase / 2;
        var rear = wheelbase / 2;
        return new VehicleTuning
        {
            Mass = mass,
            BodySize = new Vector3(width, height - clearance, length),
            GroundClearance = clearance,
            CentreOfMass = new Vector3(0, MathF.Min(height * 0.36f, wheelRadius + 0.25f), 0),
            Wheels = new[]
            {
                new WheelSetup(new Vector3(-x, y, front), wheelRadius, tyreWidth),
                new WheelSetup(new Vector3(x, y, front), wheelRadius, tyreWidth),
                new WheelSetup(new Vector3(-x, y, rear), wheelRadius, tyreWidth),
                new WheelSetup(new Vector3(x, y, rear), wheelRadius, tyreWidth),
            },
            MotorTorque = 0.3f * weight * wheelRadius / driven,
            BrakeTorque = 0.6f * weight * wheelRadius / 2,
            ReverseTorque = 0.2f * weight * wheelRadius / 4,
            MaxHandbrakeTorque = 0.7f * weight * wheelRadius / 2,
            Drive = drive,
            TopSpeed = topSpeed,
            SpringRate = spring,
            DamperRate = damper,
            WheelInertia = 0.5f * 16f * wheelRadius * wheelRadius,
        };
    }

    /// <summary>Whether the accelerator reaches the wheel at this index (0, 1 front; 2, 3 rear).</summary>
    public bool IsDriven(int wheel) => Drive switch
    {
        DrivenWheels.Front => wheel < 2,
        DrivenWheels.Rear => wheel >= 2,
        _ => true,
    };
}
