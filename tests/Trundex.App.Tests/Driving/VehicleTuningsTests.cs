/*
 * Runs each catalogue vehicle's tuning in a bare VehicleSimulation, with no scene or host, and
 * checks its springs and its top speed. OnFloor creates the simulation and the test disposes it.
 * Time advances only through Step.
 */
using System.Numerics;
using Trundex.App.Driving;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Tests.Driving;

/// <summary>Every catalogue vehicle, as tuned, on a flat floor.</summary>
public sealed class VehicleTuningsTests
{
    /// <summary>
    /// 64 steps make one second, and the step is exact in binary, so step counts convert to time
    /// without rounding.
    /// </summary>
    private const float Dt = 1f / 64f;

    public static TheoryData<VehicleKind> Kinds => new(VehicleCatalogue.Specs.Select(s => s.Kind));

    /// <summary>
    /// The drop is the starting height above the floor, in metres. Zero starts the vehicle at its
    /// modelled height.
    /// </summary>
    private static VehicleSimulation OnFloor(VehicleSpec spec, float drop)
    {
        var sim = new VehicleSimulation(VehicleTunings.For(spec));
        sim.SetSurfaces([SurfaceBox.FromTop(-500, -500, 500, 500, 0, -1)]);
        sim.Place(new Vector3(0, drop, 0), Quaternion.Identity);
        return sim;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Dropped_it_settles_within_two_seconds_where_the_model_draws_its_wheels_and_bounces_at_one_to_three_hertz(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        using var sim = OnFloor(spec, drop: 0.2f);
        for (var i = 0; i < 128; i++) sim.Step(Dt);
        Assert.True(MathF.Abs(sim.Position.Y) < 0.003f && sim.Velocity.Length() < 0.005f, $"{kind} after 2 s: {sim.Position.Y} m, {sim.Velocity.Length()} m/s");

        // Its wheels sit where the model has them: the suspension carries it at its modelled height.
        foreach (var (wheel, setup) in sim.Wheels.Select(w => (w, w.Setup)))
            Assert.Equal(setup.Centre.Y, setup.Radius, 3);

        // The settled height of the centre of mass is the zero line for the bounce measured below,
        // so it has to be read before the vehicle is lifted again.
        var rest = sim.CentreOfMass.Y;
        sim.Place(new Vector3(0, 0.06f, 0), Quaternion.Identity);
        var crossings = new List<float>();
        var before = sim.CentreOfMass.Y - rest;
        for (var i = 0; i < 192; i++)
        {
            sim.Step(Dt);
            var now = sim.CentreOfMass.Y - rest;
            // Only downward crossings count, so two neighbours are a full period apart. The moment
            // is interpolated within the step: from 0.01 to -0.03 is a quarter of the way, so at
            // step 10 it is 10.25 / 64, or 0.16 s.
            if (before > 0 && now <= 0) crossings.Add((i + before / (before - now)) * Dt);
            before = now;
        }
        Assert.True(crossings.Count >= 2, $"{kind} does not bounce on its springs");
        // Frequency is one over the period: crossings 0.5 s apart mean 2 Hz.
        Assert.InRange(1 / (crossings[1] - crossings[0]), 1f, 3f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Full_throttle_gets_it_to_its_top_speed_and_no_further(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var tuning = VehicleTunings.For(spec);
        using var sim = OnFloor(spec, drop: 0);
        // Half a second to settle on the springs before the throttle opens.
        for (var i = 0; i < 32; i++) sim.Step(Dt);
        for (var i = 0; i < 64 * 14; i++)
        {
            // Torque goes to the driven wheels alone and is set again before each of the 896
            // steps, 14 s in all.
            for (var w = 0; w < 4; w++) sim.Wheels[w].MotorTorque = tuning.IsDriven(w) ? tuning.MotorTorque : 0;
            sim.Step(Dt);
        }
        var speed = Vector3.Dot(sim.Velocity, sim.Forward);
        Assert.InRange(speed, tuning.TopSpeed * 0.85f, tuning.TopSpeed * 1.02f);
        // It must still be upright, within about 8 degrees.
        Assert.True(Vector3.Dot(sim.Up, Axis.Y) > 0.99f);
    }
}
