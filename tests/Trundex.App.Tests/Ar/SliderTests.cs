using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.Ar;

public sealed class SliderTests
{
    private static Slider NewSlider(ArRig r, string name, float min, float max) => r.Panel(name, 0, 0, 10, 10).Object.AddComponent<Slider>() is var s ? Configure(s, min, max) : null!;

    private static Slider Configure(Slider s, float min, float max)
    {
        s.MinValue = min;
        s.MaxValue = max;
        return s;
    }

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
        var stopped = model.Transform.Position;
        Assert.True(mover.slidercl);

        // Held: another mover is undone on the next frame.
        model.Transform.Position = new Vector3(5, 5, 5);
        rig.Frame();
        Assert.Equal(stopped, model.Transform.Position);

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
        rig.Frame(new InputFrame().Add(InputEvent.Cancel()));
        rig.Frame();

        Assert.Equal(0.25f, sliders[1].Value);
    }

    [Fact]
    public void The_details_operation_while_driving_moves_the_model_to_its_own_angles_taken_as_a_position()
    {
        var (rig, mover, model, sliders) = Position();
        sliders[0].Value = 0.001f;
        sliders[0].Value = 0;
        mover.setobjdetails(null);
        rig.Frame();

        var p = model.Transform.Position;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(20f, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);
    }

    private static (ArRig Rig, sliderrotate Turner, SceneObject Model, Slider X, Slider Y, Slider Z) Rotation()
    {
        sliderrotate? turner = null;
        SceneObject? model = null;
        Slider? x = null, y = null, z = null;
        var rig = new ArRig((scene, r) =>
        {
            model = scene.CreateObject("Model");
            (x, y, z) = (NewSlider(r, "RX", -90, 90), NewSlider(r, "RY", -20, 20), NewSlider(r, "RZ", -20, 20));
            turner = scene.CreateObject("Turner").AddComponent<sliderrotate>();
            (turner.ObjectToRotate, turner.mainSliderx, turner.mainSlidery, turner.mainSliderz) = (model, x, y, z);
        });
        return (rig, turner!, model!, x!, y!, z!);
    }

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
        x.Value = -20;
        Assert.Equal(-30f, AngleAbout(model.Transform.LocalRotation, Axis.X), 0);
    }

    [Fact]
    public void The_y_slider_turns_a_frame_step_per_change_and_zero_turns_nothing()
    {
        var (rig, _, model, _, y, _) = Rotation();
        rig.Frame(seconds: 1f / 30);
        y.Value = 10;
        Assert.Equal(10 * 2 / 30f, AngleAbout(model.Transform.LocalRotation, Axis.Y), 2);
        var turned = model.Transform.LocalRotation;

        y.Value = 0;
        Assert.Equal(turned, model.Transform.LocalRotation);
        Assert.Contains("0", rig.Log.Texts());
    }
}
