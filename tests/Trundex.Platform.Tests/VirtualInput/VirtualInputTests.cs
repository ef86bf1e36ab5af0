/*
 * Tests how on-screen steering and the arrow keys combine into one virtual axis. Scene builds a
 * wheel and a keyboard feeder in a headless runtime, the tests send pointer and key events frame
 * by frame, and Axis reads the sum that VirtualAxes gives. OnRim turns an angle into a touch point
 * on the wheel. Apart from the test that sets its own step, frames last 1/60 s, so frame counts
 * stand for time: 30 frames are half a second.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Trundex.Platform.VirtualInput;
using Trundex.Testing;

namespace Trundex.Platform.Tests.VirtualInput;

/// <summary>The "Horizontal" axis as the steering wheel on screen and the arrow keys feed it.</summary>
public sealed class VirtualInputTests
{
    // The wheel is a 400 x 400 element in the middle of a 1080 x 1920 window.
    private static readonly Vector2 Centre = new(540, 960);

    private static (TestDriver Host, SteeringWheel Wheel, KeyboardAxis Keys) Scene()
    {
        // Both are assigned inside the build callback, which ForScene has run by the time it
        // returns, because it starts the runtime with this scene loaded.
        SteeringWheel wheel = null!;
        KeyboardAxis keys = null!;
        var host = TestDriver.ForScene(scene =>
        {
            scene.Runtime.Screen.Width = 1080;
            scene.Runtime.Screen.Height = 1920;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var element = scene.Runtime.CreateObject("Wheel", canvas.Transform);
            element.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
            element.AddComponent<Image>();
            wheel = element.AddComponent<SteeringWheel>();
            keys = scene.CreateObject("Keys").AddComponent<KeyboardAxis>();
        });
        return (host, wheel, keys);
    }

    private static float Axis(TestDriver host) => host.Runtime.Services.Get<VirtualAxes>().GetAxis("Horizontal");

    /// <summary>
    /// Screen y grows downwards, so the cosine is negated to put 0 degrees at the top: 0 gives
    /// (540, 810) and 90 gives (690, 960). The radius of 150 stays inside the element, which
    /// reaches 200 from its centre.
    /// </summary>
    private static Vector2 OnRim(float degreesClockwiseFromTop) =>
        Centre + 150 * new Vector2(MathF.Sin(degreesClockwiseFromTop * MathF.PI / 180), -MathF.Cos(degreesClockwiseFromTop * MathF.PI / 180));

    [Fact]
    public void Turning_the_wheel_clockwise_steers_right_by_its_share_of_the_lock_and_letting_go_springs_it_back()
    {
        var (host, wheel, _) = Scene();
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(0))));
        // The turn is made in small moves, as a finger makes it: six of 10 degrees add up to 60.
        for (var a = 10; a <= 60; a += 10) host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(a))));

        Assert.Equal(60f / wheel.MaxAngle, Axis(host), 2);
        Assert.True(wheel.IsHeld);

        // Held still, it stays turned.
        host.Frames(30);
        Assert.Equal(60f / wheel.MaxAngle, Axis(host), 2);

        host.Frame(new InputFrame().Add(InputEvent.Up(OnRim(60))));
        host.Frames(60);
        // Exactly zero, without a tolerance: the spring has to land on the rest position, not just
        // come near it.
        Assert.Equal(0f, Axis(host));
        Assert.Equal(0f, wheel.Angle);
    }

    [Fact]
    public void The_wheel_stops_at_full_lock_and_a_turn_across_the_bottom_is_not_a_jump()
    {
        var (host, wheel, _) = Scene();
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(0))));
        // Goes more than a full turn to the left, ending at exactly -400, to show that turning
        // past the lock adds nothing.
        for (var a = -10; a >= -400; a -= 15) host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(a))));
        Assert.Equal(-1f, Axis(host), 3);

        // Back round the other way, past the bottom of the wheel where the angle wraps.
        host.Frame(new InputFrame().Add(InputEvent.Up(OnRim(-400))));
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(170))));
        // Only the difference counts: the wheel was let go just before and may still be on its way
        // back to rest when it is gripped again.
        var before = wheel.Angle;
        host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(190))));
        // The finger moves 20 degrees. Measured from the top within half a turn either way, 190
        // reads as -170, so a plain subtraction would give -340. The 5 degrees of slack are for
        // the frame's other movement.
        Assert.InRange(wheel.Angle - before, 15f, 25f);
    }

    [Fact]
    public void The_arrow_keys_feed_the_same_axis_smoothly_and_both_feeds_add_up()
    {
        var (host, _, keys) = Scene();
        host.Frame(new InputFrame().Add(InputEvent.Pressed(KeyCode.RightArrow)));
        // One frame after the press the axis has barely started, so the key ramps up instead of
        // jumping to 1.
        Assert.InRange(Axis(host), 0f, 0.2f);
        host.Frames(30);
        Assert.Equal(1f, Axis(host));

        host.Frame(new InputFrame().Add(InputEvent.Released(KeyCode.RightArrow)).Add(InputEvent.Pressed(KeyCode.LeftArrow)));
        host.Frames(40);
        Assert.Equal(-1f, Axis(host));

        // Wheel at full left lock and the left key held: the axis reads past -1, for the reader to clamp.
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(0))));
        for (var a = -20; a >= -200; a -= 20) host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(a))));
        // The sum of two feeds at -1 each; the limit of one either way holds for a single feed,
        // not for their total.
        Assert.Equal(-2f, Axis(host), 3);
        Assert.Equal(-1f, keys.Value);
    }

    [Fact]
    public void A_disabled_feeder_stops_feeding_and_an_axis_nobody_feeds_reads_zero()
    {
        var (host, _, keys) = Scene();
        host.Frame(new InputFrame().Add(InputEvent.Pressed(KeyCode.RightArrow)));
        host.Frames(30);
        keys.Enabled = false;
        // Read without running a frame, so switching the feeder off must withdraw its value at
        // once.
        Assert.Equal(0f, Axis(host));
        Assert.Equal(0f, host.Runtime.Services.Get<VirtualAxes>().GetAxis("Vertical"));
    }

    [Fact]
    public void The_arrow_keys_turn_the_wheel_on_screen_and_its_knob_with_the_steering_they_give()
    {
        var (host, wheel, _) = Scene();
        var knob = host.Runtime.CreateObject("Knob", wheel.Transform).AddComponent<RectTransform>();
        wheel.Knob = knob;
        wheel.KnobRadius = 140;
        host.Frame(new InputFrame().Add(InputEvent.Pressed(KeyCode.RightArrow)));
        host.Frames(60);

        Assert.Equal(1f, Axis(host), 2);
        Assert.Equal(wheel.MaxAngle, wheel.ShownAngle, 1);
        var full = wheel.MaxAngle * MathF.PI / 180;
        // At full lock the knob lies on a circle of radius 140, placed by the same sine and
        // negated cosine as OnRim; only X is compared. At rest it sits at the top, which is why Y
        // is -140 further down.
        Assert.Equal(new Vector2(MathF.Sin(full) * 140, -MathF.Cos(full) * 140).X, knob.AnchoredPosition.X, 1);

        host.Frame(new InputFrame().Add(InputEvent.Released(KeyCode.RightArrow)));
        host.Frames(60);
        Assert.Equal(0f, wheel.ShownAngle, 2);
        Assert.Equal(-140f, knob.AnchoredPosition.Y, 1);
        // The wheel's own feed stays at rest: the keys are not counted twice.
        Assert.Equal(0f, wheel.Angle);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_feed_keeps_within_one_either_way(float fed, float read)
    {
        var axes = new VirtualAxes();
        // Not-a-number has to read as 0, because it would otherwise spread through the sum to the
        // other feeds of the axis.
        axes.Feed("Vertical").Value = fed;
        Assert.Equal(read, axes.GetAxis("Vertical"));
    }

    [Fact]
    public void A_held_arrow_runs_the_axis_up_at_three_a_second_and_let_go_it_returns_at_five()
    {
        const float fixedStep = 1f / 64f; // one fixed step a frame
        var (host, _, _) = Scene();
        host.Frame(fixedStep, new InputFrame().Add(InputEvent.Pressed(KeyCode.RightArrow)));
        // Runs 13 frames, as 0.2 x 64 = 12.8. That is about 0.203 s, or 0.61 at three a second,
        // within the tolerance of 0.05.
        for (var t = 0f; t < 0.2f; t += fixedStep) host.Frame(fixedStep);
        Assert.Equal(0.6f, Axis(host), 0.05f);

        host.Frame(fixedStep, new InputFrame().Add(InputEvent.Released(KeyCode.RightArrow)));
        // Taken after the release frame, so the return may measure a step short; 0.6 at five a
        // second takes 0.12 s, with two steps allowed. The loop's limit of one second keeps a
        // stuck axis from hanging the test.
        var released = host.Runtime.Clock.Time;
        while (Axis(host) > 0 && host.Runtime.Clock.Time - released < 1f) host.Frame(fixedStep);
        Assert.Equal(0.12f, host.Runtime.Clock.Time - released, 2 * fixedStep);
    }

    [Fact]
    public void A_second_finger_on_the_wheel_neither_steers_it_nor_lets_it_go()
    {
        var (host, wheel, _) = Scene();
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(0))));
        for (var a = 10; a <= 30; a += 10) host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(a))));
        Assert.Equal(30f, wheel.Angle, 1);

        // Pointer 1 presses elsewhere on the rim and sweeps 60 degrees, enough to show clearly if
        // the wheel followed it.
        host.Frame(new InputFrame().Add(InputEvent.Down(OnRim(90), 1)));
        for (var a = 100; a <= 150; a += 10) host.Frame(new InputFrame().Add(InputEvent.Move(OnRim(a), 1)));
        host.Frame(new InputFrame().Add(InputEvent.Up(OnRim(150), 1)));
        host.Frames(30);

        Assert.True(wheel.IsHeld);
        Assert.Equal(30f, wheel.Angle, 1);
        Assert.Equal(30f / wheel.MaxAngle, Axis(host), 3);
    }
}
