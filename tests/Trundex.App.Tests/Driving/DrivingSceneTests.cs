/*
 * Runs the AR placement scene in the headless host, feeds it key and pointer events one frame at a
 * time, and checks the vehicle's simulation, its wheels, lamps and doors, and the labels on
 * screen. ArScene does the shared setup: it loads the scene, gets a vehicle shown, brings out the
 * driving controls and lets the vehicle settle before handing over the app and the controller. The
 * caller owns that app and disposes it through "using var _ = app". A key or finger stays down
 * between steps until a later input frame releases it, so the tests send the press, run frames,
 * then send the release.
 */
using System.Numerics;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.Content.Vehicles;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

/// <summary>The AR scene driven as a person would: keys, the on-screen pedals and buttons, in the headless host.</summary>
public sealed class DrivingSceneTests
{
    /// <summary>The AR scene with the model on the floor, where there is room to drive.</summary>
    private static (TestDriver App, VehicleController Car) ArScene(float frameSeconds = 1f / 60f)
    {
        // The steps here depend on their order: a vehicle must be shown before it can be turned
        // round, and the settling time is counted from after that turn.
        var app = TestDriver.App(SceneNames.VehiclePlacement);
        // Set before the first frame, so that loading and settling also run at the frame rate
        // under test.
        app.Host.FrameSeconds = frameSeconds;
        app.RunUntil(() => app.SceneName == SceneNames.VehiclePlacement, 10, "the AR scene");
        app.Frames(60);
        // After 60 frames the scene may still be waiting for the user to place the model. The test
        // then shows it directly, and the wait below confirms that a controller can be found.
        if (Shown(app) is null) ShowAsPlaced(app);
        app.RunUntil(() => Shown(app) is not null, 10, "a shown vehicle");
        // Past the start hint; the driving controls stand in for the placement tools.
        if (app.Runtime.Find("Location") is not null) app.Play("tap \"Location\"\nframes 2");
        // The pedals take over from the placement tools only after this tap. Until then a touch
        // where a pedal stands lands on something else.
        app.Play("tap \"Drive Mode\"");
        // Turned round, away from the table its nose is put against, towards the open floor.
        Shown(app)!.Teleport(Vector3.Zero, Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI));
        // Settled on the surface, and on to a time that every frame rate of the tests meets exactly.
        var clock = app.Runtime.Clock;
        // Picks the first half-second mark at least 2.5 s away: at 3.2 s, (3.2 + 2.5) * 2 = 11.4
        // rounds up to 12, giving 6.0 s. Half seconds are a whole number of frames at 30, 60 and
        // 144 fps. The loop stops within half a frame of the mark, so rounding in the summed clock
        // can't add or drop a frame.
        var start = MathF.Ceiling((clock.Time + 2.5f) * 2) / 2;
        while (clock.Time < start - frameSeconds / 2) app.Host.Step();
        return (app, Shown(app)!);
    }

    /// <summary>Where the scene waits for the user to place the model: shown where the container stands.</summary>
    private static void ShowAsPlaced(TestDriver app)
    {
        // Walks down from the scene's roots without looking at whether an object is active,
        // because the container or a parent of it may be switched off here.
        var container = app.Runtime.Scenes.ActiveScene.Roots.SelectMany(Descendants).First(o => o.Name == "paraentgm");
        // An object shows only if its whole chain of parents is active, so each one up to the root
        // is switched on.
        for (var t = container.Transform; t is not null; t = t.Parent) t.Object.SetActive(true);
        var models = container.Transform.Children.Select(c => c.Object).ToList();
        // The first model is shown only if no other is, which keeps a choice the scene has already
        // made.
        if (models.All(m => !m.ActiveSelf)) models[0].SetActive(true);
    }

    /// <summary>
    /// Yields the object itself and then its subtree, depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Descendants(c.Object)));

    /// <summary>
    /// Null when the container isn't found or holds no controller, which lets ArScene use it as the
    /// condition to wait on.
    /// </summary>
    private static VehicleController? Shown(TestDriver app) =>
        app.Runtime.Find("paraentgm")?.GetComponentInChildren<VehicleController>();

    /// <summary>
    /// Runs exactly one frame that carries the event. The key then counts as held, with no repeat
    /// needed, until the opposite event is sent.
    /// </summary>
    private static void Key(TestDriver app, KeyCode key, bool down) =>
        app.Host.Step(new InputFrame().Add(down ? InputEvent.Pressed(key) : InputEvent.Released(key)));

    /// <summary>
    /// Looks the element up at the time of the call, so the element must already be on screen: a
    /// missing one fails here.
    /// </summary>
    private static Vector2 CentreOf(TestDriver app, string name) => app.Runtime.EventSystem.FindUiRect(name)!.ScreenRect.Center;

    [Fact]
    public void The_arrow_keys_drive_and_steer_the_shown_vehicle_its_wheels_steer_and_spin_and_the_speed_shows()
    {
        var (app, car) = ArScene();
        using var _ = app;
        // The position and heading are kept from before the first key, because the checks for
        // distance and turn below are relative to them.
        var start = car.Simulation.Position;
        var heading = car.Simulation.Forward;
        var vehicle = car.Object;
        var spin = VehicleParts.WheelSpin(vehicle, VehicleParts.WheelFrontLeft)!;
        var restingSpin = spin.LocalRotation;

        Key(app, KeyCode.UpArrow, true);
        Key(app, KeyCode.RightArrow, true);
        // 45 frames at 1/60 s are 0.75 s of driving with both keys held.
        app.Frames(45);

        var pivot = VehicleParts.Part(vehicle, VehicleParts.WheelFrontLeft)!;
        // Forward is -Z, so turning it by the pivot's rotation gives an X equal to the sine of the
        // steering angle. More than 0.3 means over about 17 degrees to the right.
        Assert.True(Vector3.Transform(-Axis.Z, pivot.LocalRotation).X > 0.3f, "the front wheel is not turned to the right");
        Assert.NotEqual(restingSpin, spin.LocalRotation);
        Assert.True(app.Get("Driving Controls").GetComponent<SpeedReadout>()!.ShownKilometresPerHour > 3);
        Assert.EndsWith(" km/h", app.Get<Text>("Speed").Content);

        // Steering is let go first and the throttle held for another half second, so the two keys
        // are shown to release independently.
        Key(app, KeyCode.RightArrow, false);
        app.Frames(30);
        Key(app, KeyCode.UpArrow, false);
        var moved = car.Simulation.Position - start;
        // The dot product counts only the distance made along the starting heading, so sideways
        // movement from the turn doesn't help the check to pass.
        Assert.True(Vector3.Dot(moved, heading) > 0.5f, $"moved {moved}");
        var turned = Vector3.Cross(heading, car.Simulation.Forward).Y;
        Assert.True(turned < -0.1f, "it did not turn right"); // right-handed, +Y up: a right turn is negative about Y
        // The arrow key leaves the same log lines as a click on the "forward" pedal: one for the
        // press and one for the release.
        Assert.Contains("forwardGame Object Click in Progress", app.Log.Texts(LogLevel.Info));
        Assert.Contains("forwardNo longer being clicked", app.Log.Texts(LogLevel.Info));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_finger_on_the_forward_pedal_drives_until_it_lifts_even_after_sliding_off_the_pedal()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var input = car.GetComponent<CarUserControl>()!;
        var pedal = CentreOf(app, "forward");

        app.Host.Step(new InputFrame().Add(InputEvent.Down(pedal)));
        app.Frames(40);
        Assert.Equal(1, input.input);
        Assert.True(car.ForwardSpeed > 0.5f);

        // The finger moves away from the pedal without lifting. The input must stay at 1 here and
        // fall to 0 only with the Up event, even though that event also comes from outside the
        // pedal.
        app.Host.Step(new InputFrame().Add(InputEvent.Move(new Vector2(20, 500))));
        Assert.Equal(1, input.input);
        app.Host.Step(new InputFrame().Add(InputEvent.Up(new Vector2(20, 500))));
        Assert.Equal(0, input.input);
    }

    [Fact]
    public void The_steering_wheel_on_screen_turns_the_front_wheels_and_springs_back_when_let_go()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var rect = app.Runtime.EventSystem.FindUiRect("Steering Wheel")!.ScreenRect;
        // The grip starts a tenth of the height below the top edge, which is 0.4 of the height
        // from the centre. The drag keeps that distance.
        var top = new Vector2(rect.Center.X, rect.Y + rect.Height * 0.1f);
        var right = new Vector2(rect.X + rect.Width * 0.9f, rect.Center.Y);

        app.Host.Step(new InputFrame().Add(InputEvent.Down(top)));
        // Ten moves of 9 degrees add up to the quarter turn, so the wheel follows a gradual drag
        // and not one jump.
        for (var i = 1; i <= 10; i++)
        {
            var angle = i * 9 * MathF.PI / 180;
            // Screen Y grows downwards, hence the minus on the cosine: 0 degrees is straight above
            // the centre and 90 degrees is to its right, which makes the drag clockwise.
            var at = rect.Center + (top - rect.Center).Length() * new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            app.Host.Step(new InputFrame().Add(InputEvent.Move(at)));
        }
        app.Frames(2);
        var input = car.GetComponent<CarUserControl>()!;
        // 90 / 120 = 0.75, the middle of the accepted range.
        Assert.InRange(input.input_horizantal, 0.6f, 0.9f); // a quarter turn of a wheel with 120 degrees of lock
        Assert.InRange(car.Wheels[0].SteerAngle, 0.6f * car.Tuning.MaxSteerAngle, 0.9f * car.Tuning.MaxSteerAngle);

        app.Host.Step(new InputFrame().Add(InputEvent.Up(right)));
        app.Frames(30);
        // Half a second after release both values must be exactly zero, with no remainder left to
        // pull the vehicle aside.
        Assert.Equal(0f, input.input_horizantal);
        Assert.Equal(0f, car.Wheels[0].SteerAngle);
    }

    [Fact]
    public void Up_pressed_and_let_go_within_one_input_frame_leaves_the_pedal_up()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var start = car.Simulation.Position;

        // Both events share one input frame, press first, so no frame ever ends with the key down.
        app.Host.Step(new InputFrame().Add(InputEvent.Pressed(KeyCode.UpArrow)).Add(InputEvent.Released(KeyCode.UpArrow)));
        Assert.Equal(0, car.GetComponent<CarUserControl>()!.input);
        // A further second of frames would reveal a press that took effect late or stayed stuck.
        app.Frames(60);

        Assert.Equal(0, car.GetComponent<CarUserControl>()!.input);
        Assert.True(Vector3.Distance(start, car.Simulation.Position) < 0.05f, $"it drove to {car.Simulation.Position}");
        Assert.Contains("forwardNo longer being clicked", app.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void The_reverse_pedal_brakes_a_vehicle_running_forwards_then_drives_it_backwards()
    {
        var (app, car) = ArScene();
        using var _ = app;
        Key(app, KeyCode.UpArrow, true);
        // 1.5 s of throttle, enough to pass the 5 mph above which the reverse pedal brakes.
        // CurrentSpeed is in miles an hour, while ForwardSpeed below is in metres a second.
        app.Frames(90);
        Key(app, KeyCode.UpArrow, false);
        Assert.True(car.CurrentSpeed > 5, $"only {car.CurrentSpeed} mph");

        Key(app, KeyCode.DownArrow, true);
        app.Frames(2);
        Assert.True(car.Wheels[0].BrakeTorque > 0 && car.Wheels[2].BrakeTorque == 0, "above 5 mph the reverse pedal brakes the front wheels");
        // ForwardSpeed is signed, so the lowest value over the next 240 frames (4 s) turns
        // negative once braking has given way to reversing.
        var lowest = float.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            app.Host.Step();
            lowest = MathF.Min(lowest, car.ForwardSpeed);
        }
        Assert.True(lowest < -0.5f, $"it never drove backwards (slowest {lowest} m/s)");
        // By now the vehicle has been driven backwards, yet the lamps are still lit: they follow
        // the key and not the direction of travel.
        Assert.True(VehicleParts.BrakeLamps(car.Object).All(l => l.Enabled), "the brake lamps are dark while the reverse key is held");
        Key(app, KeyCode.DownArrow, false);
        Assert.True(VehicleParts.BrakeLamps(car.Object).All(l => !l.Enabled));
    }

    [Fact]
    public void Lamps_doors_and_views_answer_their_keys_and_their_buttons()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var vehicle = car.Object;
        var label = app.Get<Text>("View Name");
        Assert.Equal("AR view", label.Content);

        app.Play("key L\nkey O\nframes 60");
        Assert.All(VehicleParts.Headlamps(vehicle), l => Assert.True(l.Enabled));
        Assert.All(VehicleParts.Doors(vehicle), d => Assert.Equal(1, d.GetComponent<AnimationController>()!.GetInteger("EtatAnim")));

        // The buttons carry on from the state the keys left: lamps go from on to off and the doors
        // from 1 to 2. Separate state for button and key would fail here.
        app.Play("tap \"Lamps\"\ntap \"Doors\"\nframes 2");
        Assert.All(VehicleParts.Headlamps(vehicle), l => Assert.False(l.Enabled));
        Assert.All(VehicleParts.Doors(vehicle), d => Assert.Equal(2, d.GetComponent<AnimationController>()!.GetInteger("EtatAnim")));

        // Key, button and key again step through one shared sequence, and the third step wraps
        // round to the AR view.
        var names = new List<string>();
        app.Play("key V\nframes 1");
        names.Add(label.Content);
        // The chase camera's near plane has shrunk with the model (0.8 m long on the floor here).
        var chase = app.Get("Chase view").GetComponent<Engine.Rendering.Camera>()!;
        Assert.InRange(chase.NearClip, 0.005f, 0.015f);
        app.Play("tap \"View\"\nframes 1");
        names.Add(label.Content);
        app.Play("key V\nframes 1");
        names.Add(label.Content);
        Assert.Equal(new[] { "Chase view", "Driver's view", "AR view" }, names);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Moving_and_turning_the_container_carries_the_vehicle_along()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var container = app.Get("paraentgm").Transform;
        var local = car.Transform.LocalPosition;

        // The container is moved and then turned by 0.5 rad about the vertical, with no input to
        // the vehicle. The simulation must follow its parent and not hold on to its old place in
        // the world.
        container.Position += new Vector3(0.3f, 0, -0.2f);
        container.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, 0.5f) * container.Rotation;
        app.Frames(30);

        Assert.True(Vector3.Distance(car.Transform.LocalPosition, local) < 0.02f, "the vehicle moved within the model");
        // The first check is on the local position, this one on the world position: the old local
        // point, carried through the moved parent, must be where the vehicle now stands.
        Assert.True(Vector3.Distance(car.Transform.Position, car.Transform.Parent!.TransformPoint(local)) < 0.01f);
    }

    [Fact]
    public void The_same_key_presses_give_the_same_final_pose_at_30_60_and_144_frames_per_second()
    {
        // (time in sixths of a second after the start, key, down): none of these moments is a fixed step.
        (int Sixths, KeyCode Key, bool Down)[] script =
        [
            (2, KeyCode.UpArrow, true), (4, KeyCode.RightArrow, true), (8, KeyCode.RightArrow, false),
            (10, KeyCode.LeftArrow, true), (13, KeyCode.Space, true), (14, KeyCode.LeftArrow, false),
            (16, KeyCode.Space, false), (17, KeyCode.UpArrow, false), (19, KeyCode.DownArrow, true), (25, KeyCode.DownArrow, false),
        ];
        // One final pose per frame rate, compared after all the runs are done.
        var poses = new List<(int Fps, Vector3 Position, Quaternion Rotation)>();
        foreach (var fps in new[] { 30, 60, 144 })
        {
            var (app, car) = ArScene(1f / fps);
            using var _ = app;
            car.Teleport(Vector3.Zero, Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI)); // the same state to start from at every rate
            var startFrame = app.Runtime.Clock.FrameCount;
            // 5, 10 or 24 frames: each rate divides evenly by six, so a script entry falls on the
            // same moment in every run. The entry at 2 sixths, for example, is frame 10, 20 or 48,
            // each a third of a second in.
            var framesPerSixth = fps / 6;
            // Frames count from 1 to match the script's times. The last release is at 25 sixths,
            // so the run goes on for half a second after it.
            for (var frame = 1; frame <= 28 * framesPerSixth; frame++)
            {
                var input = new InputFrame();
                foreach (var (sixths, key, down) in script)
                    if (sixths * framesPerSixth == frame) input.Add(down ? InputEvent.Pressed(key) : InputEvent.Released(key));
                app.Host.Step(input);
            }
            // Confirms that each host step was one clock frame, without which the runs wouldn't
            // cover equal time.
            Assert.Equal(28 * framesPerSixth, app.Runtime.Clock.FrameCount - startFrame);
            poses.Add((fps, car.Simulation.Position, car.Simulation.Rotation));
        }

        // The 30 fps run is the reference. The length check keeps the comparison from passing on
        // vehicles that never moved.
        var (_, position, rotation) = poses[0];
        Assert.True(position.Length() > 1, "the script did not drive the vehicle anywhere");
        foreach (var (fps, p, r) in poses)
        {
            Assert.True(Vector3.Distance(p, position) < 1e-4f, $"{fps} fps ends at {p}, 30 fps at {position}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows a difference of about 0.16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(r, rotation)) > 1 - 1e-6f, $"{fps} fps ends turned {r}, 30 fps {rotation}");
        }
    }
}
