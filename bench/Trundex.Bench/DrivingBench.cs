using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// Driving costs: one fixed step of one vehicle in the room (the simulation alone, the room at the
/// scale of a model on the table), and whole frames of the AR scene with the vehicle driven round
/// in circles by held keys (headless host, Runtime.Frame only, no drawing). Both count the
/// managed bytes allocated per step or frame; the goal is none.
/// </summary>
internal static class DrivingBench
{
    private const int SegmentFrames = 150;

    public sealed record Options(int Steps = 50_000, int Frames = 6_000, int WarmupFrames = 600);

    public static bool Run(Options options)
    {
        var c = CultureInfo.InvariantCulture;
        var step = StepOfOneVehicle(options.Steps);
        var plain = StepOfPlainWorld(options.Steps);
        var scene = ArSceneFrames(options.Frames, options.WarmupFrames);
        Console.WriteLine();
        Console.WriteLine("Driving: one fixed step (1/64 s, 2 substeps) of one vehicle, and AR scene frames at 60 fps while driving");
        Console.WriteLine();
        Console.WriteLine("| case                          | count  | bytes/each | mean µs | median µs | p99 µs | max µs |");
        Console.WriteLine("|-------------------------------|-------:|-----------:|--------:|----------:|-------:|-------:|");
        foreach (var (name, count, bytes, time) in new[] { step, plain, scene })
            Console.WriteLine(string.Create(c, $"| {name,-29} | {count,6} | {bytes,10:0.##} | {time.MeanMs * 1000,7:0.0} | {time.MedianMs * 1000,9:0.0} | {time.P99Ms * 1000,6:0.0} | {time.MaxMs * 1000,6:0.0} |"));
        var ok = step.Bytes == 0 && scene.Bytes == 0;
        Console.WriteLine();
        Console.WriteLine(string.Create(c, $"  one step against the plain world: {step.Item4.MedianMs / plain.Item4.MedianMs:0.00}x (medians), {step.Item4.MeanMs / plain.Item4.MeanMs:0.00}x (means)"));
        Console.WriteLine($"  allocation goal (0 B per step and per frame) {(ok ? "met" : "MISSED")}");
        return ok;
    }

    private const int StepSegment = 96;

    // Along the table's long side from near its left end: about 9 m of table top at this scale.
    private static readonly Vector3 StepStart = new(-3.5f, 0, 0);
    private static readonly Quaternion StepHeading = Quaternion.CreateFromAxisAngle(Axis.Y, -MathF.PI / 2);

    private static (string, int, double Bytes, FrameStats) StepOfOneVehicle(int steps)
    {
        var spec = VehicleCatalogue.Sedan;
        using var sim = new VehicleSimulation(VehicleTunings.For(spec));
        var surfaces = TableSurfaces(spec.Length);
        sim.SetSurfaces(surfaces);
        var ticks = new long[steps];
        for (var i = 0; i < 2_000; i++) DriveOnTable(sim, i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var wheelsDown = 0L;
        for (var i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            DriveOnTable(sim, i);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            for (var w = 0; w < 4; w++) if (sim.Wheels[w].IsGrounded) wheelsDown++;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        var returns = sim.Returns;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  step: wheels on the ground in {100.0 * wheelsDown / (4L * steps):0.0} % of wheel-steps; put back by the simulation {returns} times"));
        if (wheelsDown < 3L * steps)
            throw new InvalidOperationException("The vehicle was off the table for the measured steps.");
        return ("one vehicle, one fixed step", steps, bytes, FrameStats.From(ticks));
    }

    /// <summary>The room seen from a model on the table at 0.55 m long: everything 1 / 0.115 times larger.</summary>
    private static SurfaceBox[] TableSurfaces(float vehicleLength)
    {
        var scale = 0.55f / vehicleLength;
        var change = Matrix4x4.CreateTranslation(-RoomLayout.Standard.TableTopCentre) * Matrix4x4.CreateScale(1 / scale);
        return RoomSurroundings.Boxes(RoomLayout.Standard).Select(b => b.Transformed(change)).ToArray();
    }

    /// <summary>Driven round from the middle of the table, put back there before it reaches the edge.</summary>
    private static void DriveOnTable(VehicleSimulation sim, int i)
    {
        if (i % StepSegment == 0)
        {
            sim.Place(StepStart, StepHeading);
            sim.SetMotion(sim.Forward * 2);
        }
        Drive(sim, i);
    }

    /// <summary>The anchor: a plain world with the same body, boxes and rays, driven the same way.</summary>
    private static (string, int, double Bytes, FrameStats) StepOfPlainWorld(int steps)
    {
        var spec = VehicleCatalogue.Sedan;
        var tuning = VehicleTunings.For(spec);
        using var world = new PlainVehicleWorld(tuning, TableSurfaces(spec.Length));
        var ticks = new long[steps];
        var wheelsDown = 0L;
        for (var i = -2_000; i < steps; i++)
        {
            if (i % StepSegment == 0) world.Place(StepStart, StepHeading, 2);
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 64f, i % 400 < 300 ? 2_000 : -1_000);
            if (i < 0) continue;
            ticks[i] = Stopwatch.GetTimestamp() - start;
            wheelsDown += world.Grounded;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain world: wheels on the ground in {100.0 * wheelsDown / (4L * steps):0.0} % of wheel-steps"));
        return ("plain physics world, one step", steps, 0, FrameStats.From(ticks));
    }

    /// <summary>Throttle on in a slight bend, a touch of brake now and then.</summary>
    private static void Drive(VehicleSimulation sim, int i)
    {
        var t = sim.Tuning;
        for (var w = 0; w < 4; w++)
        {
            sim.Wheels[w].MotorTorque = t.IsDriven(w) && i % 400 < 300 ? t.MotorTorque : 0;
            sim.Wheels[w].BrakeTorque = i % 400 >= 350 ? t.BrakeTorque : 0;
        }
        sim.Wheels[0].SteerAngle = sim.Wheels[1].SteerAngle = 6;
        sim.Step(1f / 64f);
    }

    private static (string, int, double Bytes, FrameStats) ArSceneFrames(int frames, int warmup)
    {
        using var driver = TestDriver.App(new AppDriverOptions { Scene = SceneNames.VehiclePlacement, Sinks = [new LineCounter()], KeepLog = false });
        var runtime = driver.Runtime;
        var host = driver.Host;
        var empty = new InputFrame();
        for (var i = 0; i < 120 && runtime.EventSystem.FindUiRect("Location") is null; i++)
        {
            host.Step(empty);
            Thread.Sleep(5);
        }
        // The start hint covers the scene until it is tapped; the tap shows the model.
        if (runtime.EventSystem.FindUiRect("Location") is { } hint)
        {
            var centre = hint.ScreenRect.Center;
            host.Step(new InputFrame().Add(InputEvent.Move(centre)).Add(InputEvent.Down(centre)));
            host.Step(new InputFrame().Add(InputEvent.Up(centre)));
        }
        for (var i = 0; i < 120 && runtime.Find("paraentgm")?.GetComponentInChildren<VehicleController>() is null; i++)
        {
            host.Step(empty);
            Thread.Sleep(5);
        }
        var car = runtime.Find("paraentgm")?.GetComponentInChildren<VehicleController>()
            ?? throw new InvalidOperationException("The AR scene shows no drivable vehicle.");
        // Facing the open floor; every few seconds it is put back there, before it reaches the furniture.
        var open = Quaternion.Identity; // the heading it is placed with: along the open floor
        car.Teleport(Vector3.Zero, open);
        host.Step(new InputFrame().Add(InputEvent.Pressed(KeyCode.UpArrow)).Add(InputEvent.Pressed(KeyCode.RightArrow)));
        for (var i = 0; i < warmup; i++)
        {
            if (i % SegmentFrames == 0) car.Teleport(Vector3.Zero, open);
            host.Step(empty);
        }
        var travelled = 0f;
        var last = car.Simulation.Position;

        var ticks = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            if (i % SegmentFrames == 0)
            {
                car.Teleport(Vector3.Zero, open);
                last = car.Simulation.Position;
            }
            var start = Stopwatch.GetTimestamp();
            host.Step(empty);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            var now = car.Simulation.Position;
            travelled += Vector3.Distance(now, last);
            last = now;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  AR scene: the vehicle covered {travelled:0} m (at its real size) in the measured frames, ending at {car.Speed * 3.6f:0} km/h"));
        if (travelled < frames / 60f)
            throw new InvalidOperationException("The vehicle was not being driven during the measured frames.");
        return ("AR scene frame while driving", frames, bytes, FrameStats.From(ticks));
    }
}
