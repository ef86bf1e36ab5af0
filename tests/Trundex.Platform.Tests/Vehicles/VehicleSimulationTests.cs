/*
 * Drives a VehicleSimulation in fixed steps of 1/64 s and judges it by position, speed and
 * heading. Most tests take a vehicle from OnGround, run it for half a second so that the springs
 * are at rest, set wheel torques or a starting motion, run again and then check the outcome. Wheel
 * settings are made once and must hold over the steps that follow. The tests share the read-only
 * tuning and ground; each makes and disposes its own simulation.
 */
using System.Numerics;
using Trundex.Engine.Vehicles;
using Trundex.Platform.Vehicles;
using Trundex.Engine.Core;

namespace Trundex.Platform.Tests.Vehicles;

/// <summary>The physics judged by what the vehicle does: it settles, accelerates, brakes, reverses, turns, falls off edges.</summary>
public sealed class VehicleSimulationTests
{
    /// <summary>
    /// 1/64 is exact in binary, so whole and half seconds are whole numbers of steps: 0.5 s is 32
    /// steps, 2 s is 128.
    /// </summary>
    private const float Dt = 1f / 64f;

    private static readonly VehicleTuning Car = VehicleTuning.ForCar(1150, 4.05f, 1.76f, 1.47f, 2.56f, 1.52f, 0.31f, 0.195f, DrivenWheels.Front, 10f);

    /// <summary>
    /// The top face lies at height 0, so a resting vehicle's Position.Y reads directly as its error
    /// from the static ride height.
    /// </summary>
    private static readonly SurfaceBox Ground = SurfaceBox.FromTop(-200, -200, 200, 200, 0, -2);

    /// <summary>
    /// The ground is set before the vehicle is placed on it. A drop height of 0 starts it at its
    /// resting height; the caller disposes the result.
    /// </summary>
    private static VehicleSimulation OnGround(float dropHeight = 0)
    {
        var sim = new VehicleSimulation(Car);
        sim.SetSurfaces([Ground]);
        sim.Place(new Vector3(0, dropHeight, 0), Quaternion.Identity);
        return sim;
    }

    private static void Run(VehicleSimulation sim, float seconds, Action? everyStep = null)
    {
        // Rounding keeps a quotient just under a whole number from losing a step. The callback
        // runs before each step, so it sees the starting state first and does not see the result
        // of the last step.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            everyStep?.Invoke();
            sim.Step(Dt);
        }
    }

    private static void SetWheels(VehicleSimulation sim, float motor = 0, float brake = 0, float steer = 0)
    {
        // All wheels are reset first, so an argument left out means zero: SetWheels(sim) releases
        // motor, brake and steering together. Brakes act on all wheels, motor and steering on
        // wheels 0 and 1, and each of those two gets the full motor value.
        foreach (var w in sim.Wheels) { w.MotorTorque = 0; w.BrakeTorque = brake; }
        sim.Wheels[0].MotorTorque = sim.Wheels[1].MotorTorque = motor;
        sim.Wheels[0].SteerAngle = sim.Wheels[1].SteerAngle = steer;
    }

    /// <summary>
    /// Signed speed along the nose: negative when rolling backwards, and blind to sideways sliding.
    /// </summary>
    private static float ForwardSpeed(VehicleSimulation sim) => Vector3.Dot(sim.Velocity, sim.Forward);

    [Fact]
    public void Dropped_on_a_flat_surface_it_settles_within_two_seconds_and_then_stays_put()
    {
        using var sim = OnGround(dropHeight: 0.25f);
        Run(sim, 2f);
        var settled = sim.Position;
        Assert.True(MathF.Abs(sim.Velocity.Y) < 0.005f, $"still bouncing at {sim.Velocity.Y} m/s");
        Assert.True(MathF.Abs(settled.Y) < 0.003f, $"resting {settled.Y} m off its static ride height");

        // No jitter and no creep: over a minute of game time it moves less than a millimetre.
        var furthest = 0f;
        // Keeping the maximum over 3840 steps catches a body that wanders off and returns, which
        // comparing the end positions would miss.
        Run(sim, 60f, () => furthest = MathF.Max(furthest, Vector3.Distance(sim.Position, settled)));
        Assert.True(furthest < 0.001f, $"drifted {furthest * 1000} mm in a minute");
        Assert.True(Vector3.Dot(sim.Up, Axis.Y) > 0.9999f);
    }

    [Fact]
    public void The_body_bounces_on_its_springs_at_a_ride_frequency_between_one_and_three_hertz()
    {
        using var sim = OnGround(dropHeight: 0.15f);
        Run(sim, 4f);
        // The resting height is measured after four seconds of settling; placing the body 8 cm
        // higher then starts a fresh oscillation around it.
        var rest = sim.CentreOfMass.Y;
        sim.Place(new Vector3(0, 0.08f, 0), Quaternion.Identity);

        // Times at which the centre of mass passes its resting height going down.
        var crossings = new List<float>();
        var previous = sim.CentreOfMass.Y - rest;
        for (var i = 0; i < 64 * 3; i++)
        {
            sim.Step(Dt);
            var now = sim.CentreOfMass.Y - rest;
            // The crossing is interpolated within the step: going from 0.01 to -0.03 puts it a
            // quarter of the way, at (i + 0.25) * Dt. The condition makes previous - now greater
            // than zero, so the division is defined.
            if (previous > 0 && now <= 0) crossings.Add(i * Dt + Dt * previous / (previous - now));
            previous = now;
        }
        Assert.True(crossings.Count >= 2, $"only {crossings.Count} downward crossings: the body does not oscillate");
        // Two successive downward crossings are one full period apart: 0.5 s between them means 2
        // Hz.
        var frequency = 1 / (crossings[1] - crossings[0]);
        Assert.InRange(frequency, 1f, 3f);
    }

    [Fact]
    public void It_accelerates_forwards_and_keeps_to_its_top_speed()
    {
        using var sim = OnGround();
        Run(sim, 0.5f);
        SetWheels(sim, motor: Car.MotorTorque);
        Run(sim, 1f);
        var afterOne = ForwardSpeed(sim);
        Run(sim, 1f);
        Assert.InRange(afterOne, 1.5f, 5f); // about 0.3 g
        Assert.True(ForwardSpeed(sim) > afterOne, "it stopped gaining speed early");
        Assert.True(sim.Position.Z < -2, $"it went {sim.Position} instead of ahead (-Z)");
        Assert.True(MathF.Abs(sim.Position.X) < 0.05f, "it wandered sideways");

        Run(sim, 15f);
        Assert.InRange(ForwardSpeed(sim), Car.TopSpeed * 0.85f, Car.TopSpeed * 1.02f);
    }

    [Fact]
    public void Braking_stops_it_and_it_then_stays_still()
    {
        using var sim = OnGround();
        Run(sim, 0.5f);
        // Starts it at 8 m/s straight ahead (-Z), so the stopping distance does not depend on how
        // well it accelerates.
        sim.SetMotion(new Vector3(0, 0, -8f));
        var from = sim.Position;
        SetWheels(sim, brake: Car.BrakeTorque);
        Run(sim, 3f);
        Assert.True(sim.Velocity.Length() < 0.02f, $"still at {sim.Velocity.Length()} m/s");
        var distance = Vector3.Distance(sim.Position, from);
        // From v² / 2a: 64 / 19.6 is about 3.3 m at 1 g, and 64 / 5.9 about 10.9 m at 0.3 g.
        Assert.InRange(distance, 3f, 12f); // 8 m/s at 0.3 to 1 g

        var stopped = sim.Position;
        Run(sim, 10f);
        Assert.True(Vector3.Distance(sim.Position, stopped) < 0.002f);
    }

    [Fact]
    public void The_hand_brake_locks_the_rear_wheels_and_slows_the_vehicle_more_than_rolling_does()
    {
        // Each call builds a new simulation, so the two runs differ in the rear brake alone. The
        // distance is -Z because the vehicle heads that way.
        float Travelled(float rearBrake)
        {
            using var sim = OnGround();
            Run(sim, 0.5f);
            sim.SetMotion(new Vector3(0, 0, -8f));
            sim.Wheels[2].BrakeTorque = sim.Wheels[3].BrakeTorque = rearBrake;
            Run(sim, 0.5f);
            // Compared with exactly zero: a locked wheel must stand still, not merely turn slowly.
            if (rearBrake > 0) Assert.Equal(0f, sim.Wheels[2].AngularVelocity);
            Run(sim, 1.5f);
            return -sim.Position.Z;
        }
        var coasting = Travelled(0);
        var braked = Travelled(0.8f * Car.MaxHandbrakeTorque);
        Assert.True(braked < coasting - 3, $"with the hand brake {braked} m, rolling {coasting} m");
    }

    [Fact]
    public void Coasting_it_rolls_to_a_stop_by_itself()
    {
        using var sim = OnGround();
        Run(sim, 0.5f);
        sim.SetMotion(new Vector3(0, 0, -3f));
        Run(sim, 40f);
        Assert.True(sim.Velocity.Length() < 0.01f, $"still rolling at {sim.Velocity.Length()} m/s");
        // Stopping from 3 m/s in more than 10 m means a mean deceleration below 9 / 20 = 0.45
        // m/s².
        Assert.True(sim.Position.Z < -10, "it stopped far too quickly for rolling resistance");
    }

    [Fact]
    public void A_negative_motor_torque_drives_it_backwards()
    {
        using var sim = OnGround();
        Run(sim, 0.5f);
        // All the wheels get the torque here, whereas SetWheels drives wheels 0 and 1.
        foreach (var w in sim.Wheels) w.MotorTorque = -Car.ReverseTorque;
        Run(sim, 2f);
        Assert.True(ForwardSpeed(sim) < -1f, $"speed along the heading {ForwardSpeed(sim)}");
        Assert.True(sim.Position.Z > 1f);
    }

    [Theory]
    [InlineData(25f, 1)]
    [InlineData(-25f, -1)]
    public void It_turns_towards_the_steered_side(float steer, int side)
    {
        using var sim = OnGround();
        Run(sim, 0.5f);
        SetWheels(sim, motor: Car.MotorTorque, steer: steer);
        Run(sim, 2.5f);
        // Heading -Z at the start, right is +X: steering right turns the nose and the path to +X.
        Assert.True(MathF.Sign(sim.Forward.X) == side && MathF.Abs(sim.Forward.X) > 0.3f, $"heading {sim.Forward}");
        Assert.True(MathF.Sign(sim.Position.X) == side, $"position {sim.Position}");
    }

    [Fact]
    public void Driven_off_a_table_it_falls_to_the_floor_and_lands_without_passing_through()
    {
        // The table top is at 3.3 m and ends at Z = -12, straight ahead of the start.
        var table = SurfaceBox.FromTop(-3, -12, 3, 3, 3.3f, 0);
        var floor = SurfaceBox.FromTop(-200, -200, 200, 200, 0, -2);
        using var sim = new VehicleSimulation(Car);
        sim.SetSurfaces([floor, table]);
        sim.Place(new Vector3(0, 3.3f, 0), Quaternion.Identity);
        Run(sim, 0.5f);
        Assert.True(sim.Position.Y > 3.2f, "it did not stand on the table");

        SetWheels(sim, motor: Car.MotorTorque);
        var lowest = float.MaxValue;
        // The lowest point is tracked through the fall, as a body that sank through the floor and
        // was pushed back up would look right at the end. The next run carries on with the same
        // minimum.
        Run(sim, 6f, () => lowest = MathF.Min(lowest, sim.CentreOfMass.Y));
        SetWheels(sim);
        Run(sim, 3f, () => lowest = MathF.Min(lowest, sim.CentreOfMass.Y));

        Assert.True(sim.CentreOfMass.Y < 2f, $"still up at {sim.CentreOfMass.Y}: it never came off the table");
        Assert.True(sim.Position.Z < -12, "it left the table somewhere else than its far edge");
        Assert.True(lowest > -0.05f, $"the centre of mass went to {lowest}, below the floor");
    }

    [Fact]
    public void A_vehicle_the_surroundings_jump_onto_is_put_back_on_the_surface_under_its_anchor()
    {
        using var sim = OnGround();
        Run(sim, 1f);
        sim.Place(new Vector3(6, 0, 0), Quaternion.Identity);
        Run(sim, 1f);
        // The surroundings jump so that the vehicle's middle is inside a block.
        sim.SetSurfaces([SurfaceBox.FromTop(-8, -5, 8, 5, 1.5f, -2)]);
        // Checked before any step, so SetSurfaces itself must move the vehicle. It is expected at
        // X = 0 on top of the block, not at X = 6 where it was last placed.
        Assert.True(sim.Position.Y >= 1.5f - 1e-3f && MathF.Abs(sim.Position.X) < 1e-3f, $"left at {sim.Position}");
        Run(sim, 2f);
        Assert.InRange(sim.Position.Y, 1.49f, 1.52f);

        // And with nothing under it, the same.
        sim.Place(new Vector3(0, 1.5f, 0), Quaternion.Identity);
        sim.SetSurfaces([SurfaceBox.FromTop(-8, -5, 8, 5, 1.5f, -2), SurfaceBox.FromTop(20, -5, 30, 5, 0, -2)]);
        // X = 50 lies beyond both boxes, the farther of which ends at 30. The next SetSurfaces
        // raises that box from 0 to 0.2, so the surfaces differ from those already set.
        sim.Place(new Vector3(50, 0.5f, 0), Quaternion.Identity);
        sim.SetSurfaces([SurfaceBox.FromTop(-8, -5, 8, 5, 1.5f, -2), SurfaceBox.FromTop(20, -5, 30, 5, 0.2f, -2)]);
        Assert.True(Vector3.Distance(sim.Position, new Vector3(0, 1.5f, 0)) < 1e-3f, $"left at {sim.Position}");
    }
}
