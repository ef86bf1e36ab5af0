/*
 * Tests two slider-driven components: kmain, which moves a model, and sliderrotate, which turns
 * one. Position and Rotation each build a scene with a model, three sliders and the component
 * wired to them. Movement happens frame by frame while a slider is off zero, so those tests set a
 * value and then run frames. Turning happens inside the slider's change, so those tests set values
 * and read the model at once, running a frame beforehand only where the step depends on the
 * frame's length.
 */
using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.Ar;

public sealed class SliderTests
{
    private static Slider NewSlider(ArRig r, string name, float min, float max) => r.Panel(name, 0, 0, 10, 10).Object.AddComponent<Slider>() is var s ? Configure(s, min, max) : null!;

    /// <summary>
    /// The range is set while the scene is built, before the component under test uses the slider,
    /// so values such as -0.4 or 30 lie within it.
    /// </summary>
    private static Slider Configure(Slider s, float min, float max)
    {
        s.MinValue = min;
        s.MaxValue = max;
        return s;
    }

    /// <summary>
    /// The carrier is the object that holds kmain, separate from the model it moves; its position
    /// gives the sliders their starting values. The model's angles of (10, 20, 0) matter only to
    /// the details test, which reads them back as a position.
    /// </summary>
    private static (ArRig Rig, kmain Mover, SceneObject Model, Slider[] Sliders) Position(Vector3? carrier = null)
    {
        kmain? mover = null;
        SceneObject? model = null;
        Slider[]? sliders = null;
        var rig = new ArRig((scene, r) =>
        {
            model = scene.CreateObject("Model");
            model.Transform.Position = new Vector3(1, 0, -1);
            model.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
            sliders = new[] { NewSlider(r, "X", -1, 1), NewSlider(r, "Y", -1, 1), NewSlider(r, "Z", -1, 1) };
            var carrierObject = scene.CreateObject("Carrier");
            carrierObject.Transform.Position = carrier ?? Vector3.Zero;
            mover = carrierObject.AddComponent<kmain>();
            mover.ObjectToRotate = model;
            mover.sliders = sliders;
            mover.Objid = 7;
        });
        return (rig, mover!, model!, sliders!);
    }

    private static InputFrame Finger(InputEventKind kind, Vector2 at) => new InputFrame().Add(new InputEvent(kind, at));

    [Fact]
    public void A_slider_held_at_half_for_a_second_moves_the_model_ten_units_along_its_axis()
    {
        var (rig, mover, model, sliders) = Position();
        Assert.Contains("tarvok 7", rig.Log.Texts());
        Assert.Equal(20f, mover.speed);

        // Value 0.5 times speed 20 is 10 units a second, so 60 frames take x from 1 to 11.
        sliders[0].Value = 0.5f;
        rig.Frames(60);

        Assert.Equal(11f, model.Transform.Position.X, 3);
        Assert.Equal((0f, -1f), (model.Transform.Position.Y, model.Transform.Position.Z));
    }

    [Fact]
    public void Sliders_set_to_the_carriers_coordinates_at_start_move_nothing_until_one_changes()
    {
        var (rig, mover, model, sliders) = Position(new Vector3(0.3f, -0.4f, 0.9f));
        rig.Frames(30);

        Assert.Equal(new[] { 0.3f, -0.4f, 0.9f }, sliders.Select(s => s.Value));
        // The sliders are off zero but slidercl is still false, so 30 frames leave the model where
        // it was: filling in the starting values does not count as a change by the user.
        Assert.False(mover.slidercl);
        Assert.Equal(new Vector3(1, 0, -1), model.Transform.Position);
    }

    [Fact]
    public void A_finger_lifted_anywhere_springs_the_sliders_back_the_model_is_held_and_a_second_tap_lets_it_go()
    {
        var (rig, mover, model, sliders) = Position();
        sliders[2].Value = -0.5f;
        rig.Frames(30);
        rig.Frame(Finger(InputEventKind.PointerDown, new Vector2(500, 500)));
        rig.Frame(Finger(InputEventKind.PointerUp, new Vector2(500, 500)));
        Assert.Equal(new[] { 0f, 0f, 0f }, sliders.Select(s => s.Value));
        // The position is read after the lift, since the model was still moving until the sliders
        // went back to zero.
        var stopped = model.Transform.Position;
        Assert.True(mover.slidercl);

        // Held: another mover is undone on the next frame.
        model.Transform.Position = new Vector3(5, 5, 5);
        rig.Frame();
        Assert.Equal(stopped, model.Transform.Position);

        // The sliders are already at zero, so this lift clears slidercl, and a position set from
        // elsewhere now stays.
        rig.Tap(new Vector2(100, 100));
        Assert.False(mover.slidercl);
        model.Transform.Position = new Vector3(5, 5, 5);
        rig.Frame();
        Assert.Equal(new Vector3(5, 5, 5), model.Transform.Position);
    }

    [Fact]
    public void A_cancelled_touch_does_not_spring_the_sliders_back()
    {
        var (rig, _, _, sliders) = Position();
        sliders[1].Value = 0.25f;
        rig.Frame(Finger(InputEventKind.PointerDown, new Vector2(50, 50)));
        // A cancel ends the touch without a lift, so the slider must keep its 0.25.
        rig.Frame(new InputFrame().Add(InputEvent.Cancel()));
        rig.Frame();

        Assert.Equal(0.25f, sliders[1].Value);
    }

    [Fact]
    public void The_details_operation_while_driving_moves_the_model_to_its_own_angles_taken_as_a_position()
    {
        var (rig, mover, model, sliders) = Position();
        // Moving the slider off zero and back makes the mover start driving while leaving no slide
        // to add, so the result is the model's angles alone.
        sliders[0].Value = 0.001f;
        sliders[0].Value = 0;
        mover.setobjdetails(null);
        rig.Frame();

        var p = model.Transform.Position;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(20f, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    /// <summary>
    /// Builds the model, optionally under a turned holder and with a starting orientation. The x
    /// slider spans -90 to 90 and the others -20 to 20, so test values must stay within those.
    /// </summary>
    private static (ArRig Rig, sliderrotate Turner, SceneObject Model, Slider X, Slider Y, Slider Z) Rotation(Quaternion? parentTurn = null, Quaternion? start = null)
    {
        sliderrotate? turner = null;
        SceneObject? model = null;
        Slider? x = null, y = null, z = null;
        var rig = new ArRig((scene, r) =>
        {
            model = scene.CreateObject("Model");
            if (parentTurn is { } turn)
            {
                var parent = scene.CreateObject("Holder");
                parent.Transform.Rotation = turn;
                // Without keeping the world placement, the model's local rotation stays as it is
                // and the holder's turn shows in its world rotation, so the two differ.
                model.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
            }
            if (start is { } orientation) model.Transform.LocalRotation = orientation;
            (x, y, z) = (NewSlider(r, "RX", -90, 90), NewSlider(r, "RY", -20, 20), NewSlider(r, "RZ", -20, 20));
            turner = scene.CreateObject("Turner").AddComponent<sliderrotate>();
            (turner.ObjectToRotate, turner.mainSliderx, turner.mainSlidery, turner.mainSliderz) = (model, x, y, z);
        });
        return (rig, turner!, model!, x!, y!, z!);
    }

    /// <summary>
    /// Gives the signed angle in degrees of a turn about the given axis. The quaternion holds the
    /// sine and cosine of half the angle: for -30 degrees the dot product is about -0.259 and W
    /// about 0.966, which gives -15, doubled to -30.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis)
    {
        var half = MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W);
        return 2 * half * 180f / MathF.PI;
    }

    [Fact]
    public void The_x_slider_sets_the_tilt_one_change_behind_and_logs_each_value()
    {
        var (rig, turner, model, x, _, _) = Rotation();
        x.Value = 30;
        Assert.Equal(Vector3.Zero, model.Transform.LocalEulerAngles);
        Assert.Equal(30f, turner.sliderValue);
        // Each change applies the stored value and then stores its own, so 31 brings the tilt to
        // 30.
        x.Value = 31;
        Assert.Equal(30f, model.Transform.LocalEulerAngles.X, 3);
        Assert.Contains("30", rig.Log.Texts());
        Assert.Contains("31", rig.Log.Texts());
    }

    [Fact]
    public void A_negative_x_value_adds_a_turn_of_that_value_on_top_of_the_stored_tilt()
    {
        var (_, _, model, x, _, _) = Rotation();
        x.Value = -10;
        // The first change applies the stored 0, turns by -10 and stores -10; the second sets the
        // tilt to -10 and turns by a further -20, giving -30.
        x.Value = -20;
        Assert.Equal(-30f, AngleAbout(model.Transform.LocalRotation, Axis.X), 0);
    }

    [Fact]
    public void The_y_slider_turns_a_frame_step_per_change_and_zero_turns_nothing()
    {
        var (rig, _, model, _, y, _) = Rotation();
        // The step uses the length of the latest frame, so a frame of 1/30 s is run first: value
        // 10 then turns 10 * 2 / 30, about 0.67 degrees.
        rig.Frame(seconds: 1f / 30);
        y.Value = 10;
        Assert.Equal(10 * 2 / 30f, AngleAbout(model.Transform.LocalRotation, Axis.Y), 2);
        var turned = model.Transform.LocalRotation;

        y.Value = 0;
        Assert.Equal(turned, model.Transform.LocalRotation);
        Assert.Contains("0", rig.Log.Texts());
    }

    private static Quaternion Degrees(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>
    /// Compares by the angle of the turn between the two. The absolute W is needed because a
    /// quaternion and its negative are the same rotation, and the arc tangent stays accurate for
    /// very small angles.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual)
    {
        var between = Quaternion.Inverse(expected) * actual;
        var degrees = 2 * MathF.Atan2(new Vector3(between.X, between.Y, between.Z).Length(), MathF.Abs(between.W)) * 180f / MathF.PI;
        Assert.True(degrees < 0.01f, $"{degrees} degrees apart: expected {expected}, got {actual}");
    }

    [Fact]
    public void Under_a_holder_turned_about_y_the_x_slider_leaves_exactly_the_previous_tilt_relative_to_the_holder()
    {
        var (_, _, model, x, _, _) = Rotation(parentTurn: Degrees(Axis.Y, 40));
        x.Value = 25;
        x.Value = 50;

        var local = model.Transform.LocalEulerAngles;
        // The 25 is the previous value, and the holder's 40 degrees must not leak into the local
        // angles.
        Assert.Equal(25f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.Equal(0f, local.Z, 3);
    }

    [Fact]
    public void The_value_the_y_slider_stored_is_the_tilt_the_next_x_change_sets_first()
    {
        var (_, turner, model, x, y, _) = Rotation(start: Degrees(Axis.Y, 70));
        y.Value = 5;
        Assert.Equal(5f, turner.sliderValue);
        // The sliders share one sliderValue, so the 5 left by y becomes the tilt. Setting it
        // replaces the whole local rotation, which is why the starting 70 degrees about y are
        // gone.
        x.Value = 12;

        var local = model.Transform.LocalEulerAngles;
        Assert.Equal(5f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.Equal(0f, local.Z, 3);
        Assert.Equal(12f, turner.sliderValue);
    }

    public static TheoryData<string> TurningSliders => new() { "y", "z" };

    /// <summary>
    /// From a start that is far from the identity, each change turns the model in its own frame by the
    /// step about the slider's axis and by the world quaternion's components, taken as degrees, about
    /// the other two (z first, then x, then y).
    /// </summary>
    [Theory]
    [MemberData(nameof(TurningSliders))]
    public void A_turning_slider_turns_about_its_own_axis_plus_the_quaternion_components_about_the_others(string axis)
    {
        var start = Degrees(Axis.Y, 50) * Degrees(Axis.X, 35) * Degrees(Axis.Z, 60);
        var (rig, turner, model, _, y, z) = Rotation(parentTurn: Degrees(Axis.X, -30), start: start);
        rig.Frame(seconds: 1f / 30);
        // Both rotations are read before the slider changes them. The holder's turn makes world
        // and local differ, so using the local components by mistake would fail.
        var world = model.Transform.Rotation;
        var before = model.Transform.LocalRotation;

        (axis == "y" ? y : z).Value = 10;

        var step = 10 * 2 / 30f;
        var (ax, ay, az) = (world.X, world.Y, world.Z);
        Assert.Equal((ax, ay, az), (turner.ax, turner.ay, turner.az));
        // The moved slider's own axis takes the step in place of the quaternion component; x takes
        // its component in both cases.
        var (aboutY, aboutZ) = axis == "y" ? (step, az) : (ay, step);
        var turn = Degrees(Axis.Y, aboutY) * Degrees(Axis.X, ax) * Degrees(Axis.Z, aboutZ);
        // Multiplying on the right applies the turn in the model's own frame; on the left it would
        // turn about the parent's axes.
        AssertSameTurn(before * turn, model.Transform.LocalRotation);
    }
}
