/*
 * Follows a pedal press from the button, through the input and handbrake values on CarUserControl,
 * to the torques on the VehicleController's wheels. Build makes a scene with the chosen pedals and
 * one vehicle, and CarUserControl binds itself to the pedals by object name when it starts. A
 * press changes the pedal state at once, but the wheels get it only in a fixed step, so tests that
 * read wheels step frames first. Steering takes another way, from the "Horizontal" virtual axis.
 */
using Trundex.App.Driving;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Engine.Vehicles;
using Trundex.Platform.Vehicles;
using Trundex.Platform.VirtualInput;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

/// <summary>The pedal buttons, the pedal state they write and what reaches the vehicle's wheels.</summary>
public sealed class CarUserControlTests
{
    /// <summary>
    /// The torques and the steering limit are overridden with round, distinct numbers, so that a
    /// wheel's value tells which setting it came from.
    /// </summary>
    private static readonly VehicleTuning Tuning =
        VehicleTuning.ForCar(1200, 4.2f, 1.8f, 1.5f, 2.6f, 1.55f, 0.32f, 0.2f, DrivenWheels.Front, 20f) with
        {
            MaxSteerAngle = 30, MotorTorque = 100, BrakeTorque = 200, ReverseTorque = 50, MaxHandbrakeTorque = 300,
        };

    /// <summary>
    /// Car and Controller are looked up on each access, and Controller is null when the scene was
    /// built without one. Info is a copy of the lines logged so far.
    /// </summary>
    private sealed class Scene
    {
        public required TestDriver Flow { get; init; }
        public required SceneObject Vehicle { get; init; }
        public CarUserControl Car => Vehicle.GetComponent<CarUserControl>()!;
        public VehicleController? Controller => Vehicle.GetComponent<VehicleController>();
        public T Pedal<T>(string name) where T : class => Flow.Get<T>(name);
        public IReadOnlyList<string> Info => Flow.Log.Texts(LogLevel.Info).ToList();
    }

    /// <param name="buttons">Which of "forward", "Backword", "Break" the scene has.</param>
    private static Scene Build(bool controller = true, string[]? buttons = null)
    {
        // Null stands for all three pedals; a shorter list leaves a pedal out of the scene.
        buttons ??= ["forward", "Backword", "Break"];
        // The scene callback assigns this, and it must have run by the time StartFlow returns,
        // since the result below hands it on.
        SceneObject vehicle = null!;
        var flow = TestDriver.Flow(new SceneDefinition("drive", scene =>
        {
            if (buttons.Contains("forward")) scene.CreateObject("forward").AddComponent<Forward_bttn>();
            if (buttons.Contains("Backword")) scene.CreateObject("Backword").AddComponent<backword_btn>();
            if (buttons.Contains("Break")) scene.CreateObject("Break").AddComponent<break_btn>();
            vehicle = scene.CreateObject("Vehicle");
            if (controller) vehicle.AddComponent<VehicleController>().Tuning = Tuning;
            vehicle.AddComponent<CarUserControl>();
        })).StartFlow(withManager: false);
        return new Scene { Flow = flow, Vehicle = vehicle };
    }

    /// <summary>
    /// Calls the handler directly, so no canvas, pointer position or hit test takes part.
    /// </summary>
    private static void Press(PedalButton pedal) => pedal.OnPointerDown(new PointerEventData());

    private static void Release(PedalButton pedal) => pedal.OnPointerUp(new PointerEventData());

    [Fact]
    public void Each_pedal_sets_and_clears_its_part_of_the_pedal_state_and_the_last_event_wins()
    {
        var s = Build();
        var forward = s.Pedal<Forward_bttn>("forward");
        var reverse = s.Pedal<backword_btn>("Backword");
        var brake = s.Pedal<break_btn>("Break");

        Press(forward);
        Assert.Equal((1, 0f), (s.Car.input, s.Car.handbrake));
        // The press overwrites the value instead of adding to it: 1 becomes -1, not 0.
        Press(reverse);
        Assert.Equal(-1, s.Car.input);
        Release(forward); // reverse is still held, but a release clears the shared state
        Assert.Equal(0, s.Car.input);

        Press(forward);
        // The brake writes only the handbrake value, so the forward input of 1 survives both its
        // press and its release.
        Press(brake);
        Assert.Equal((1, 0.8f), (s.Car.input, s.Car.handbrake));
        Release(brake);
        Assert.Equal((1, 0f), (s.Car.input, s.Car.handbrake));
        Release(forward);
        Assert.Equal(0, s.Car.input);
    }

    [Fact]
    public void Presses_and_releases_log_the_buttons_name_run_together_with_the_event()
    {
        var s = Build();
        Press(s.Pedal<backword_btn>("Backword"));
        Release(s.Pedal<backword_btn>("Backword"));
        Press(s.Pedal<Forward_bttn>("forward"));
        Press(s.Pedal<break_btn>("Break"));
        Release(s.Pedal<break_btn>("Break"));

        // The filter ignores case, so it keeps both "Click in Progress" and "clicked" and drops
        // the other info lines. "forward" has one line because it is never released here.
        Assert.Equal(new[]
        {
            "BackwordGame Object Click in Progress",
            "BackwordNo longer being clicked",
            "forwardGame Object Click in Progress",
            "BreakGame Object Click in Progress",
            "BreakNo longer being clicked",
        }, s.Info.Where(l => l.Contains("click", StringComparison.OrdinalIgnoreCase)).ToArray());
    }

    [Fact]
    public void A_pedal_no_vehicle_has_bound_changes_nothing_and_logs_nothing()
    {
        var flow = TestDriver.Flow(new SceneDefinition("drive", scene => scene.CreateObject("forward").AddComponent<Forward_bttn>())).StartFlow(withManager: false);
        var pedal = flow.Get<Forward_bttn>("forward");
        // Cleared after the start, so that only lines from the press and the release could make
        // the last check fail.
        flow.Log.Clear();

        Press(pedal);
        Release(pedal);

        Assert.Null(pedal.Car);
        Assert.Empty(flow.Log.Lines);
    }

    /// <summary>
    /// Forward puts MotorTorque, 100, on each front wheel, the driven ones. Reverse puts -50, from
    /// ReverseTorque, on all four. The brake pedal acts as a handbrake on the rear wheels alone:
    /// 0.8 * 300 = 240 each. The 200 of BrakeTorque appears in no row.
    /// </summary>
    public static TheoryData<string, string[], float[], float[]> PedalRows => new()
    {
        // pedals held, then what the wheels get in the next fixed step: motor FL FR RL RR, brake FL FR RL RR
        { "no pedal", [], [0, 0, 0, 0], [0, 0, 0, 0] },
        { "forward", ["forward"], [100, 100, 0, 0], [0, 0, 0, 0] },
        { "reverse at a standstill", ["Backword"], [-50, -50, -50, -50], [0, 0, 0, 0] },
        { "brake alone", ["Break"], [0, 0, 0, 0], [0, 0, 240, 240] },
        { "forward with the brake", ["forward", "Break"], [100, 100, 0, 0], [0, 0, 240, 240] },
    };

    [Theory]
    [MemberData(nameof(PedalRows))]
    public void The_held_pedals_reach_the_wheels_at_the_next_fixed_step(string name, string[] held, float[] motor, float[] brake)
    {
        var s = Build();
        foreach (var pedal in held) Press(s.Flow.Get<PedalButton>(pedal));
        // The wheels change only in a fixed step; two frames give one time to run after the
        // presses.
        s.Flow.Frames(2);

        var wheels = s.Controller!.Wheels;
        Assert.True(motor.SequenceEqual(wheels.Select(w => w.MotorTorque)), $"{name}: motors {string.Join(", ", wheels.Select(w => w.MotorTorque))}");
        Assert.True(brake.SequenceEqual(wheels.Select(w => w.BrakeTorque)), $"{name}: brakes {string.Join(", ", wheels.Select(w => w.BrakeTorque))}");
    }

    [Fact]
    public void Releasing_the_brake_frees_the_rear_wheels_in_the_next_step()
    {
        var s = Build();
        Press(s.Pedal<break_btn>("Break"));
        s.Flow.Frames(2);
        // Wheels are ordered front left, front right, rear left, rear right, so 2 and 3 are the
        // rear pair.
        Assert.Equal(240f, s.Controller!.Wheels[2].BrakeTorque);

        Release(s.Pedal<break_btn>("Break"));
        s.Flow.Frames(2);
        Assert.Equal(0f, s.Controller.Wheels[2].BrakeTorque);
        Assert.Equal(0f, s.Controller.Wheels[3].BrakeTorque);
    }

    [Fact]
    public void Steering_outside_one_is_stored_as_read_and_the_controller_clamps_it()
    {
        var s = Build();
        var axes = s.Flow.Runtime.Services.Get<VirtualAxes>();
        // Each Feed call gives a separate contribution to the axis, and the axis adds them: 1 +
        // 0.7 = 1.7. The control stores that sum as it is, and the controller limits it to 1
        // before scaling, so the wheels turn 30 degrees and not 51.
        axes.Feed("Horizontal").Value = 1;
        axes.Feed("Horizontal").Value = 0.7f;
        s.Flow.Frames(2);

        Assert.Equal(1.7f, s.Car.input_horizantal, 4);
        Assert.Equal(30f, s.Controller!.Wheels[0].SteerAngle);
        Assert.Equal(30f, s.Controller.Wheels[1].SteerAngle);
    }

    [Fact]
    public void Without_a_controller_the_steering_is_still_read_and_nothing_is_driven()
    {
        // Without a controller the control still stores pedals and steering; the lack is reported
        // as a warning, not as an error.
        var s = Build(controller: false);
        s.Flow.Runtime.Services.Get<VirtualAxes>().Feed("Horizontal").Value = -0.4f;
        Press(s.Pedal<Forward_bttn>("forward"));
        s.Flow.Frames(3);

        Assert.Equal(-0.4f, s.Car.input_horizantal, 4);
        Assert.Equal(1, s.Car.input);
        Assert.Empty(s.Flow.Errors);
        Assert.Contains(s.Flow.Log.Texts(LogLevel.Warning), l => l.Contains("no vehicle physics controller", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_pedal_button_leaves_the_others_bound_and_the_vehicle_still_steers()
    {
        // The absent "Backword" costs one warning and must not stop the binding of the pedals that
        // are there.
        var s = Build(buttons: ["forward", "Break"]);
        Assert.Contains(s.Flow.Log.Texts(LogLevel.Warning), l => l.Contains("\"Backword\"", StringComparison.Ordinal));
        Assert.Same(s.Car, s.Pedal<Forward_bttn>("forward").Car);
        Assert.Same(s.Car, s.Pedal<break_btn>("Break").Car);

        s.Flow.Runtime.Services.Get<VirtualAxes>().Feed("Horizontal").Value = 0.5f;
        Press(s.Pedal<Forward_bttn>("forward"));
        s.Flow.Frames(2);
        // Half of the steering axis gives half of MaxSteerAngle: 0.5 * 30 = 15.
        Assert.Equal(15f, s.Controller!.Wheels[0].SteerAngle);
        Assert.Equal(100f, s.Controller.Wheels[0].MotorTorque);
    }

    [Fact]
    public void The_vehicle_that_starts_last_takes_the_pedals()
    {
        SceneObject second = null!;
        var s = Build();
        second = s.Flow.Runtime.CreateObject("Second", s.Vehicle.Scene);
        second.AddComponent<VehicleController>();
        var secondInput = second.AddComponent<CarUserControl>();
        // The second control starts in this frame and takes over the pedals' Car reference.
        // Without the frame, the press would still go to the first vehicle.
        s.Flow.Frame();

        Press(s.Pedal<Forward_bttn>("forward"));
        Assert.Equal(1, secondInput.input);
        Assert.Equal(0, s.Car.input);
    }
}
