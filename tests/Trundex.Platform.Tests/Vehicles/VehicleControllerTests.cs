/*
 * Tests the vehicle controller as a scene component: how it follows its parent, takes poses
 * written from outside, gets back on its wheels, shows its wheels and releases its physics. Scene
 * builds a room, a scaled holder and a vehicle under it, and most tests then run frames at 60 a
 * second and compare the transform with the simulation. The surroundings are given in the room's
 * space, while the vehicle's local pose is in the holder's, so the scale decides how large the
 * room is for the vehicle. Several tests first let the vehicle settle, because they compare with
 * where it stood.
 */
using System.Numerics;
using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Vehicles;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Vehicles;

/// <summary>The controller as a component: in the space of its parent, carried by it, with the surroundings brought along.</summary>
public sealed class VehicleControllerTests
{
    private static readonly VehicleTuning Car = VehicleTuning.ForCar(1150, 4.05f, 1.76f, 1.47f, 2.56f, 1.52f, 0.31f, 0.195f, DrivenWheels.Front, 10f);

    /// <summary>A room in world space (floor at 0, a table 0.45 units high off to the side, walls), a model holder scaled down, the vehicle under it.</summary>
    private static (TestDriver Host, SceneObject Holder, VehicleController Car) Scene(float scale = 0.1f)
    {
        SceneObject holder = null!;
        VehicleController car = null!;
        var host = TestDriver.ForScene(scene =>
        {
            var room = scene.CreateObject("Room");
            holder = scene.CreateObject("Holder");
            // At scale 0.1 one world unit is 10 m for the vehicle; tests that pass 1 can compare
            // local, world and simulation positions directly.
            holder.Transform.LocalScale = new Vector3(scale);
            var vehicle = scene.Runtime.CreateObject("Vehicle", holder.Transform);
            car = vehicle.AddComponent<VehicleController>();
            car.Tuning = Car;
            // The boxes give least X and Z, greatest X and Z, top and bottom. The table spans 3 to
            // 5 in X and -1 to 1 in Z, clear of the origin where the vehicle starts.
            car.SetSurroundings(
            [
                SurfaceBox.FromTop(-10, -10, 10, 10, 0, -1),
                SurfaceBox.FromTop(3, -1, 5, 1, 0.45f, 0),
                SurfaceBox.FromTop(-11, -10, -10, 10, 3, 0),
                SurfaceBox.FromTop(10, -10, 11, 10, 3, 0),
                SurfaceBox.FromTop(-10, -11, 10, -10, 3, 0),
                SurfaceBox.FromTop(-10, 10, 10, 11, 3, 0),
            ], room.Transform);
        });
        return (host, holder, car);
    }

    [Fact]
    public void Moving_turning_and_resizing_the_parent_carries_the_vehicle_and_it_keeps_standing_on_the_surface()
    {
        var (host, holder, car) = Scene();
        // Two seconds to settle on the springs, so that the later comparison is with a vehicle at
        // rest.
        host.Frames(120);
        var local = car.Transform.LocalPosition;
        Assert.InRange(local.Y, -0.01f, 0.01f);

        // The new place is still over open floor at height 0, so the vehicle should keep its local
        // pose while its world pose changes with the holder.
        holder.Transform.Position = new Vector3(-3, 0, 1);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, 1.2f);
        holder.Transform.LocalScale = new Vector3(0.2f);
        host.Frames(120);

        Assert.True(Vector3.Distance(car.Transform.LocalPosition, local) < 0.02f, $"the vehicle moved within its holder to {car.Transform.LocalPosition}");
        // Worked out from the local position before the move, so it also catches a vehicle left
        // behind in world space.
        var expected = holder.Transform.TransformPoint(local);
        Assert.True(Vector3.Distance(car.Transform.Position, expected) < 0.01f, $"at {car.Transform.Position}, expected {expected}");
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_table_in_the_holders_space_grows_as_the_model_shrinks_and_a_vehicle_driven_off_its_edge_fades_out_and_back_in_upright_at_its_anchor()
    {
        // Holder on the table top: the table is 2 x 2 units, at scale 0.1 that is 20 m of vehicle space.
        var (host, holder, car) = Scene(scale: 0.1f);
        // The middle of the table top, so the edge is 1 unit away in world space, or 10 m for the
        // vehicle.
        holder.Transform.Position = new Vector3(4, 0.45f, 0);
        host.Frames(60);
        Assert.InRange(car.Transform.LocalPosition.Y, -0.01f, 0.01f);
        // Has to match the logged text exactly, since both the loop and the final count search for
        // it.
        const string line = "Vehicle: the vehicle left the surface it stood on and was put back on its wheels at the marker.";

        var smallest = 1f;
        float? leftAt = null, backAt = null;
        for (var i = 0; i < 60 * 9 && backAt is null; i++)
        {
            // Full accelerator for six seconds carries it over the edge, then it coasts. The loop
            // ends early once the vehicle is back and gives up after nine seconds.
            car.Drive(0, i < 60 * 6 ? 1 : 0, 0, 0);
            host.Frame();
            // The fade is done through the vehicle's own scale, so the smallest value seen shows
            // that it really shrank.
            smallest = MathF.Min(smallest, car.Transform.LocalScale.X);
            var time = host.Runtime.Clock.Time;
            if (leftAt is null && car.Transform.LocalPosition.Y < -0.5f) leftAt = time;
            // Back means both that the line is logged and that the scale is exactly 1 again; the
            // line alone could come while it is still growing.
            if (host.Log.Contains(line) && car.Transform.LocalScale.X == 1) backAt = time;
        }

        Assert.NotNull(leftAt);
        Assert.NotNull(backAt);
        Assert.InRange(backAt!.Value - leftAt!.Value, 0, 1.2f);
        Assert.True(smallest < 0.2f, $"the vehicle was not seen to fade: its scale went down to {smallest} only");
        // Upright, on the table top at the holder's origin (within a quarter of the vehicle's length).
        host.Frames(30);
        Assert.InRange(car.Transform.LocalPosition.Y, -0.05f, 0.05f);
        Assert.True(new Vector2(car.Transform.LocalPosition.X, car.Transform.LocalPosition.Z).Length() < 1f, $"put back at {car.Transform.LocalPosition}");
        Assert.True(Vector3.Dot(car.Simulation.Up, Axis.Y) > 0.98f);
        Assert.Equal(1, host.Log.Count(line));
    }

    [Fact]
    public void Writing_the_vehicles_own_pose_puts_it_there_at_rest()
    {
        var (host, _, car) = Scene(scale: 1);
        host.Frames(30);
        for (var i = 0; i < 60; i++) { car.Drive(0, 1, 1, 0); host.Frame(); }
        Assert.True(car.Speed > 1);
        // Lets go of the pedals first, or the vehicle would drive off again from its new pose.
        car.Drive(0, 0, 0, 0);

        car.Transform.LocalPosition = new Vector3(-4, 0.3f, 4);
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, 2f);
        host.Frame();

        // Not quite zero is allowed because it is put down at 0.3 m and starts to fall: one frame
        // at normal gravity adds about 9.81 / 60 = 0.16 m/s.
        Assert.True(car.Speed < 0.3f, $"still at {car.Speed} m/s after the reset");
        Assert.True(Vector3.Distance(car.Simulation.Position, new Vector3(-4, 0.3f, 4)) < 0.05f);
        host.Frames(120);
        Assert.InRange(car.Transform.LocalPosition.Y, -0.01f, 0.01f);
        Assert.True(car.Speed < 0.01f);
    }

    [Fact]
    public void A_vehicle_on_its_roof_is_set_back_on_its_wheels()
    {
        var (host, _, car) = Scene(scale: 1);
        host.Frames(10);
        // Half a turn about the length axis, dropped clear of the table. Five seconds cover the
        // fall and the time it must lie there before it is set back.
        car.Teleport(new Vector3(3, 1.6f, 3), Quaternion.CreateFromAxisAngle(Axis.Z, MathF.PI));
        host.Frames(60 * 5);

        Assert.True(Vector3.Dot(car.Simulation.Up, Axis.Y) > 0.95f, $"up is {car.Simulation.Up}");
        Assert.Contains(host.Log.Texts(LogLevel.Info), l => l.Contains("set back on its wheels", StringComparison.Ordinal));
    }

    [Fact]
    public void Wheels_shown_on_a_pivot_and_a_spinning_child_follow_the_steering_the_suspension_and_the_roll()
    {
        SceneObject pivot = null!, spin = null!;
        VehicleController car = null!;
        var host = TestDriver.ForScene(scene =>
        {
            var vehicle = scene.CreateObject("Vehicle");
            car = vehicle.AddComponent<VehicleController>();
            car.Tuning = Car;
            // Two nested objects keep the movements apart: the pivot takes the wheel's place and
            // steering, and its child only the roll.
            pivot = scene.Runtime.CreateObject("Wheel FL", vehicle.Transform);
            spin = scene.Runtime.CreateObject("Wheel FL Spin", pivot.Transform);
            car.SetWheelVisual(0, pivot.Transform, spin.Transform);
        });
        host.Frames(60);
        Assert.True(Vector3.Distance(pivot.Transform.LocalPosition, Car.Wheels[0].Centre) < 0.01f, $"at rest the wheel is at {pivot.Transform.LocalPosition}");

        // Half a second of full steering and accelerator, so that the wheel both turns and rolls.
        for (var i = 0; i < 30; i++) { car.Drive(1, 1, 1, 0); host.Frame(); }

        var steer = Euler(pivot.Transform.LocalRotation);
        Assert.True(steer.Y < -20, $"the front wheel turned {steer.Y} degrees about Y (right is negative)");
        Assert.NotEqual(Quaternion.Identity, spin.Transform.LocalRotation);
        // A roll about X leaves the X axis where it is, so the turned axle must still point along
        // X; 0.999 allows less than 3 degrees.
        var axle = Vector3.Transform(Axis.X, spin.Transform.LocalRotation);
        Assert.True(axle.X > 0.999f, "the spinning part turned about another axis than its axle");
    }

    /// <summary>
    /// Gives only the heading in degrees, with X and Z always 0. It turns the forward direction -Z
    /// and measures its angle, so a forward of +X, to the right, gives -90.
    /// </summary>
    private static Vector3 Euler(Quaternion q)
    {
        var forward = Vector3.Transform(-Axis.Z, q);
        return new Vector3(0, MathF.Atan2(-forward.X, -forward.Z) * 180 / MathF.PI, 0);
    }
    [Fact]
    public void A_pose_written_from_outside_by_less_than_a_centimetre_is_honoured()
    {
        var (host, _, car) = Scene(scale: 1);
        host.Frames(60);
        var rest = car.Transform.LocalPosition;

        // A shift of 5 mm in all. The controller must not take such a small difference for
        // rounding in its own writes, and 4 mm still shows at the three decimals compared below.
        car.Transform.LocalPosition = rest + new Vector3(0.004f, 0, -0.003f);
        host.Frames(5);

        Assert.Equal(rest.X + 0.004f, car.Simulation.Position.X, 3);
        Assert.Equal(rest.Z - 0.003f, car.Simulation.Position.Z, 3);
    }

    [Fact]
    public void Time_on_its_side_counts_afresh_once_the_vehicle_has_stood_up_in_between()
    {
        // Two spells of 2 s on its side, with half a second upright in between. A count that went
        // on across the break would reach 4 s; one that starts afresh never passes 2.
        var (host, _, car) = Scene(scale: 1);
        host.Frames(10);
        var side = Quaternion.CreateFromAxisAngle(Axis.Z, MathF.PI / 2);
        car.Teleport(new Vector3(0, 0.9f, 0), side);
        host.Frames(60 * 2); // 2 s on its side: not yet long enough to be set back
        car.Teleport(new Vector3(0, 0.05f, 0), Quaternion.Identity);
        host.Frames(30);
        car.Teleport(new Vector3(0, 0.9f, 0), side);
        host.Frames(60 * 2); // 2 s more, 4 s in all

        Assert.DoesNotContain(host.Log.Texts(LogLevel.Info), l => l.Contains("set back on its wheels", StringComparison.Ordinal));
        // Up is still close to level, so the vehicle is lying as it was left.
        Assert.True(Vector3.Dot(car.Simulation.Up, Axis.Y) < 0.3f, "it was set back on its wheels");
    }

    /// <summary>Writes a position that is not a number into the physics body, as a solver blow-up would.</summary>
    private static void PlantNaNPosition(VehicleSimulation simulation)
    {
        // Goes through reflection by name, so renaming _chassis or Position breaks this helper.
        // The value is built from the property's own type with its three-number constructor, and
        // the variable called velocity holds the Position property.
        var body = typeof(VehicleSimulation).GetField("_chassis", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(simulation)!;
        var velocity = body.GetType().GetProperty("Position")!;
        velocity.SetValue(body, Activator.CreateInstance(velocity.PropertyType, float.NaN, float.NaN, float.NaN));
    }

    [Fact]
    public void A_body_state_that_is_not_a_number_is_put_back_with_one_warning()
    {
        var (host, _, car) = Scene(scale: 1);
        host.Frames(60);
        // Where the vehicle stands after a second at rest, which is the pose the recovery must
        // return to.
        var stood = car.Simulation.Position;

        PlantNaNPosition(car.Simulation);
        // Many more frames than a recovery needs, so that a state that kept going bad would show
        // as a second recovery or warning.
        host.Frames(120);

        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Log.Lines.Where(l => l.Level == LogLevel.Error).Take(1).Select(l => l.ToString())));
        Assert.Equal(1, car.Simulation.Recoveries);
        var warning = Assert.Single(host.Log.Texts(LogLevel.Warning));
        Assert.Equal("Vehicle: the vehicle's physics went out of range and was put back where it last stood.", warning);
        Assert.True(Vector3.Distance(stood, car.Simulation.Position) < 0.01f, $"at {car.Simulation.Position}, stood at {stood}");
        // The bad number must not have reached the transform either, where children and rendering
        // would pick it up.
        Assert.True(float.IsFinite(car.Transform.Position.X) && float.IsFinite(car.Transform.Rotation.W));
    }

    [Fact]
    public void Destroying_the_vehicle_disposes_its_physics_world()
    {
        var (host, _, car) = Scene(scale: 1);
        host.Frames(5);
        // Fetched before the vehicle is destroyed, so the test can still ask it afterwards.
        var simulation = car.Simulation;
        Assert.False(simulation.IsDisposed);

        car.Object.Destroy();
        // Gives the destruction frames in which to take effect, and shows that nothing goes on
        // using the disposed world.
        host.Frames(2);

        Assert.True(simulation.IsDisposed);
        Assert.Empty(host.Errors);
    }
}
