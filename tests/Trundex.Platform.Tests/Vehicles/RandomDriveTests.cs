/*
 * Drives a vehicle for five simulated minutes with random input and checks after every frame that
 * it is still finite, inside the room and above the floor. At random intervals the test picks new
 * pedals and sometimes writes a new pose for the vehicle, or moves or resizes its holder. After
 * the run it checks the top speed, the recovery and return counts and the log. The seed decides
 * everything, so a failure can be repeated from the seed in its message.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Vehicles;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Vehicles;

/// <summary>Minutes of random driving, resets and model changes: the vehicle never leaves the room, sinks through a surface or breaks.</summary>
public sealed class RandomDriveTests
{
    /// <summary>
    /// World units. The walls stand at plus and minus 4 in X and Z.
    /// </summary>
    private const float Floor = 0, TableTop = 0.45f, Walls = 4, Ceiling = 2.6f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void Random_pedals_steering_resets_and_model_changes_for_five_minutes(int seed)
    {
        // All choices draw from this one generator, so adding or reordering a draw changes the
        // rest of the run for every seed.
        var random = new Random(seed);
        SceneObject holder = null!;
        VehicleController car = null!;
        var host = TestDriver.ForScene(scene =>
        {
            var room = scene.CreateObject("Room");
            holder = scene.CreateObject("Holder");
            holder.Transform.LocalScale = new Vector3(0.15f);
            car = scene.Runtime.CreateObject("Vehicle", holder.Transform).AddComponent<VehicleController>();
            // The vehicle works in its own metres under a holder that shrinks it, while the boxes
            // below are in the room's space: least X and Z, greatest X and Z, top, bottom. The
            // four walls are one unit thick and overlap at the corners.
            car.Tuning = VehicleTuning.ForCar(1480, 4.78f, 1.83f, 1.45f, 2.84f, 1.57f, 0.33f, 0.225f, DrivenWheels.Rear, 11f);
            car.SetSurroundings(
            [
                SurfaceBox.FromTop(-Walls, -Walls, Walls, Walls, Floor, -1),
                SurfaceBox.FromTop(-0.5f, -0.4f, 0.7f, 0.3f, TableTop, Floor),
                SurfaceBox.FromTop(-Walls - 1, -Walls - 1, -Walls, Walls + 1, Ceiling, Floor),
                SurfaceBox.FromTop(Walls, -Walls - 1, Walls + 1, Walls + 1, Ceiling, Floor),
                SurfaceBox.FromTop(-Walls, -Walls - 1, Walls, -Walls, Ceiling, Floor),
                SurfaceBox.FromTop(-Walls, Walls, Walls, Walls + 1, Ceiling, Floor),
            ], room.Transform);
        });

        float steering = 0, pedal = 0, hand = 0;
        var nextChange = 0f;
        var highest = 0f;
        for (var frame = 0; frame < 60 * 300; frame++)
        {
            var time = frame / 60f;
            if (time >= nextChange)
            {
                // Each choice of input is held for 0.3 to 2.8 s, long enough to build up speed.
                nextChange = time + 0.3f + (float)random.NextDouble() * 2.5f;
                // Runs from -1.5 to 1.5, so the clamping beyond full lock is exercised too.
                steering = (float)(random.NextDouble() * 3 - 1.5);
                pedal = random.Next(3) - 1;
                hand = random.Next(4) == 0 ? 0.8f : 0;
                // Three of the twenty outcomes disturb the pose or the model; the others change
                // the input only.
                switch (random.Next(20))
                {
                    case 0: // reset somewhere: on the floor, on the table, or half inside it
                        // The point is picked in world space and converted, because LocalPosition
                        // is in the holder's space, whatever its present place and scale.
                        car.Transform.LocalPosition = holder.Transform.InverseTransformPoint(new Vector3(Range(random, -3, 3), (float)random.NextDouble() * 0.5f, Range(random, -3, 3)));
                        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, Range(random, -3, 3));
                        break;
                    case 1: // the model is moved and turned, as the placement and the sliders do
                        holder.Transform.Position = new Vector3(Range(random, -2, 2), random.Next(2) == 0 ? Floor : TableTop, Range(random, -2, 2));
                        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, Range(random, -3, 3));
                        break;
                    case 2: // and resized
                        holder.Transform.LocalScale = new Vector3(Range(random, 0.05f, 1f));
                        break;
                }
            }
            car.Drive(steering, pedal, pedal, hand);
            host.Frame();

            // Taken to world space because the room's limits are in world units and the holder's
            // scale keeps changing.
            var centre = car.Transform.TransformPoint(car.Tuning.CentreOfMass);
            var sim = car.Simulation;
            Assert.True(float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(centre.Z) && float.IsFinite(sim.Velocity.Length()) && float.IsFinite(sim.AngularVelocity.Length()),
                $"seed {seed}, {time:F2} s: not finite");
            Assert.True(centre.Y > Floor - 0.02f, $"seed {seed}, {time:F2} s: sank through the floor to {centre.Y}");
            Assert.True(centre.Y < Ceiling, $"seed {seed}, {time:F2} s: flew up to {centre.Y}");
            Assert.True(MathF.Abs(centre.X) < Walls + 0.05f && MathF.Abs(centre.Z) < Walls + 0.05f, $"seed {seed}, {time:F2} s: left the room at {centre}");
            highest = MathF.Max(highest, sim.Velocity.Length());
        }
        Assert.True(highest < 40, $"seed {seed}: reached {highest} m/s");
        Assert.Equal(0, car.Simulation.Recoveries);
        // Guards the test itself: a run in which no return ever happened would pass the other
        // checks without trying them. Recoveries are a separate count and must stay at zero.
        Assert.True(car.Simulation.Returns > 0, "no model change ever caught the vehicle: the run tried too little");
        Assert.Empty(host.Log.Texts(LogLevel.Warning)); // the physics never had to be put back, nor anything else warned
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
