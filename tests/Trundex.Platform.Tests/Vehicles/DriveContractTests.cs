/*
 * Checks the motor torque, brake torque and steering angle that a single Drive call leaves on the
 * four wheels. Most tests have Moving build a controller with round tuning figures and a set
 * motion, call Drive and read the Wheels in the order front left, front right, rear left, rear
 * right. No scene and no frames are run, so the results depend on the motion and the pedals alone.
 * The table in Rows holds the pedal combinations, and the other tests take the exact speed limit,
 * steering, driven wheels and releasing the pedals.
 */
using System.Numerics;
using Trundex.Engine.Vehicles;
using Trundex.Platform.Vehicles;
using Trundex.Engine.Core;

namespace Trundex.Platform.Tests.Vehicles;

/// <summary>What one call of the drive operation sets on the four wheels, for a vehicle in a given motion.</summary>
public sealed class DriveContractTests
{
    // Round numbers so that every expected torque can be read off the table.
    private static VehicleTuning Tuning(DrivenWheels drive = DrivenWheels.Front) =>
        VehicleTuning.ForCar(1200, 4.2f, 1.8f, 1.5f, 2.6f, 1.55f, 0.32f, 0.2f, drive, 20f) with
        {
            MaxSteerAngle = 30, MotorTorque = 100, BrakeTorque = 200, ReverseTorque = 50, MaxHandbrakeTorque = 300,
        };

    /// <summary>Speed in mph and the angle of travel away from the heading (0 = straight ahead).</summary>
    private static VehicleController Moving(float mph, float degreesOffHeading, DrivenWheels drive = DrivenWheels.Front)
    {
        // Converts mph to metres a second, so 12 mph becomes about 5.36, and turns the direction
        // of travel rather than the car. The heading stays -Z, and 180 degrees therefore means
        // rolling backwards.
        var car = new VehicleController { Tuning = Tuning(drive) };
        var metres = mph / 2.2369363f;
        var direction = Vector3.Transform(-Axis.Z, Quaternion.CreateFromAxisAngle(Axis.Y, degreesOffHeading * MathF.PI / 180f));
        car.Simulation.SetMotion(direction * metres);
        return car;
    }

    /// <summary>
    /// Each figure is a pedal share times a torque: 0.8 of the hand brake is 0.8 x 300 = 240 on
    /// each rear wheel. A negative foot brake brakes the front wheels only above 5 mph and within
    /// 50 degrees of the heading; otherwise a negative pedal drives all four wheels backwards at
    /// 50, whichever wheels the accelerator drives.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float[], float[]> Rows => new()
    {
        // name, mph, off heading, steering, accelerator, foot brake, hand brake, motor FL FR RL RR, brake FL FR RL RR
        { "nothing pressed", 0, 0, 0, 0, 0, 0, [0, 0, 0, 0], [0, 0, 0, 0] },
        { "full accelerator drives the front wheels", 0, 0, 0, 1, 1, 0, [100, 100, 0, 0], [0, 0, 0, 0] },
        { "half accelerator, half torque", 0, 0, 0, 0.5f, 0, 0, [50, 50, 0, 0], [0, 0, 0, 0] },
        { "accelerator beyond 1 is clamped", 0, 0, 0, 3, 0, 0, [100, 100, 0, 0], [0, 0, 0, 0] },
        { "a positive foot brake does nothing", 12, 0, 0, 0, 1, 0, [0, 0, 0, 0], [0, 0, 0, 0] },
        { "reverse pedal at a standstill drives all wheels backwards", 0, 0, 0, -1, -1, 0, [-50, -50, -50, -50], [0, 0, 0, 0] },
        { "reverse pedal below 5 mph reverses", 4.8f, 0, 0, -1, -1, 0, [-50, -50, -50, -50], [0, 0, 0, 0] },
        { "reverse pedal above 5 mph brakes the front wheels only", 5.2f, 0, 0, -1, -1, 0, [0, 0, 0, 0], [200, 200, 0, 0] },
        { "a half pedal brakes with half the torque", 12, 0, 0, 0, -0.5f, 0, [0, 0, 0, 0], [100, 100, 0, 0] },
        { "within 50 degrees of the heading it still brakes", 12, 45, 0, -1, -1, 0, [0, 0, 0, 0], [200, 200, 0, 0] },
        { "more than 50 degrees off the heading it reverses", 12, 55, 0, -1, -1, 0, [-50, -50, -50, -50], [0, 0, 0, 0] },
        { "rolling backwards fast it keeps reversing", 12, 180, 0, -1, -1, 0, [-50, -50, -50, -50], [0, 0, 0, 0] },
        { "hand brake with the accelerator", 0, 0, 0, 1, 1, 0.8f, [100, 100, 0, 0], [0, 0, 240, 240] },
        { "hand brake replaces the foot brake on the rear wheels", 12, 0, 0, -1, -1, 0.8f, [0, 0, 0, 0], [200, 200, 240, 240] },
        { "hand brake beyond 1 is clamped", 0, 0, 0, 0, 0, 2, [0, 0, 0, 0], [0, 0, 300, 300] },
        { "a negative hand brake is none", 0, 0, 0, 0, 0, -1, [0, 0, 0, 0], [0, 0, 0, 0] },
    };

    [Fact]
    public void The_reverse_pedal_at_exactly_5_mph_reverses_only_above_it_brakes()
    {
        // The division may round to a speed that reads just under 5 mph, so the loop climbs one
        // float at a time until the reading reaches 5. It measures with the same vector length and
        // factor, because a different calculation could round another way.
        var car = new VehicleController { Tuning = Tuning() };
        // The smallest speed along the heading that reads 5 mph to the last bit.
        var metres = 5f / VehicleController.MilesPerHourPerMetrePerSecond;
        while (new Vector3(0, 0, -metres).Length() * VehicleController.MilesPerHourPerMetrePerSecond < 5f) metres = MathF.BitIncrement(metres);
        car.Simulation.SetMotion(new Vector3(0, 0, -metres));
        Assert.Equal(5f, car.CurrentSpeed);

        car.Drive(0, -1, -1, 0);
        Assert.Equal(new[] { -50f, -50f, -50f, -50f }, car.Wheels.Select(w => w.MotorTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        // One float higher is the smallest possible step past the limit. The same pedals must now
        // brake at 200 in front instead of reversing at 50.
        car.Simulation.SetMotion(new Vector3(0, 0, -MathF.BitIncrement(metres)));
        Assert.True(car.CurrentSpeed > 5f);
        car.Drive(0, -1, -1, 0);
        Assert.Equal(new[] { 200f, 200f, 0f, 0f }, car.Wheels.Select(w => w.BrakeTorque));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Drive_sets_the_wheels(string name, float mph, float offHeading, float steering, float accelerator, float footBrake, float handBrake, float[] motor, float[] brake)
    {
        var car = Moving(mph, offHeading);

        car.Drive(steering, accelerator, footBrake, handBrake);

        for (var i = 0; i < 4; i++)
        {
            // The message names the row and the wheel, since one test method serves the whole
            // table.
            Assert.True(MathF.Abs(motor[i] - car.Wheels[i].MotorTorque) < 1e-3f, $"{name}: wheel {i} motor {car.Wheels[i].MotorTorque}, expected {motor[i]}");
            Assert.True(MathF.Abs(brake[i] - car.Wheels[i].BrakeTorque) < 1e-3f, $"{name}: wheel {i} brake {car.Wheels[i].BrakeTorque}, expected {brake[i]}");
        }
    }

    /// <summary>
    /// The angle is the steering share of the 30 degree lock: 0.5 gives 15. Input is clamped to -1
    /// to 1 first, so 1.7 gives 30, and NaN counts as no steering.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 15f)]
    [InlineData(-1f, -30f)]
    [InlineData(1.7f, 30f)]
    [InlineData(-9f, -30f)]
    [InlineData(float.NaN, 0f)]
    public void Steering_turns_only_the_front_wheels_by_its_share_of_the_lock(float steering, float angle)
    {
        var car = Moving(0, 0);

        car.Drive(steering, 0, 0, 0);

        Assert.Equal(angle, car.Wheels[0].SteerAngle, 3);
        Assert.Equal(angle, car.Wheels[1].SteerAngle, 3);
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
        Assert.Equal(0f, car.Wheels[3].SteerAngle);
    }

    /// <summary>
    /// Each driven wheel gets the full 100; the torque is not divided, so four driven wheels have
    /// 400 in all.
    /// </summary>
    [Theory]
    [InlineData(DrivenWheels.Front, new[] { 100f, 100, 0, 0 })]
    [InlineData(DrivenWheels.Rear, new[] { 0f, 0, 100, 100 })]
    [InlineData(DrivenWheels.All, new[] { 100f, 100, 100, 100 })]
    public void The_accelerator_reaches_the_driven_wheels(DrivenWheels drive, float[] motor)
    {
        var car = Moving(0, 0, drive);

        car.Drive(0, 1, 1, 0);

        Assert.Equal(motor, car.Wheels.Select(w => w.MotorTorque).ToArray());
    }

    /// <summary>
    /// Wheels keep the torque they were last given, so Drive has to write zeros when the pedals are
    /// up. After 200 in front and 240 at the rear, one call with all inputs at zero must clear all
    /// four wheels, even though 1 m/s, about 2.2 mph, is below the speed at which the foot brake is
    /// used.
    /// </summary>
    [Fact]
    public void Letting_go_of_the_pedal_after_braking_frees_the_front_wheels_and_the_next_step_frees_the_rear()
    {
        var car = Moving(12, 0);
        car.Drive(0, -1, -1, 0.8f);
        Assert.Equal(200f, car.Wheels[0].BrakeTorque);

        // The vehicle has slowed below 5 mph meanwhile: with the pedal up no brake may stay on.
        car.Simulation.SetMotion(new Vector3(0, 0, -1f));
        car.Drive(0, 0, 0, 0);

        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
    }
}
