/*
 * Checks the AR components for touch turning, automatic spinning, sizing, ruler scaling and room
 * light by running each on a small scene in an ArRig. The callback given to the rig builds the
 * scene while the rig is being constructed, so objects captured there can be used as soon as the
 * constructor returns. A test then sends touches, slider values or light estimates, runs frames
 * where the component needs them, and reads back transforms, tints, intensity or log lines.
 * TouchTurn and Size hold the setups that several cases share, and Yaw turns a rotation into
 * degrees.
 */
using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.Ar;

public sealed class TouchAndSizeTests
{
    /// <summary>
    /// A turn by a about Y is the quaternion (0, sin(a/2), 0, cos(a/2)), so twice the arctangent of
    /// Y over W gives a back. The result is the whole angle only while the rotation is about Y
    /// alone.
    /// </summary>
    private static float Yaw(SceneObject o) => 2 * MathF.Atan2(o.Transform.Rotation.Y, o.Transform.Rotation.W) * 180f / MathF.PI;

    private static (ArRig Rig, SceneObject Turned) TouchTurn()
    {
        SceneObject? turned = null;
        var rig = new ArRig((scene, _) => turned = scene.CreateObject("Turned"));
        turned!.AddComponent<ARrotatetouch>();
        rig.Frame();
        return (rig, turned);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(500)]
    public void A_finger_right_of_where_it_came_down_turns_clockwise_at_twenty_degrees_a_second_however_far(float distance)
    {
        var (rig, turned) = TouchTurn();
        rig.Frame(new InputFrame().Add(InputEvent.Down(new Vector2(20, 400))));
        // The half-unit wobble makes every frame carry a movement, since a finger held still turns
        // nothing. Thirty frames of 1/60 s at 20 degrees a second make 10 degrees, whether the
        // finger is 5 or 500 units away.
        for (var i = 1; i <= 30; i++)
            rig.Frame(new InputFrame().Add(InputEvent.Move(new Vector2(20 + distance + (i % 2) * 0.5f, 400))));

        // About the own down axis by +a: seen from above, clockwise.
        Assert.Equal(-30 * 20 / 60f, Yaw(turned), 2);
    }

    [Fact]
    public void A_still_finger_turns_nothing_only_the_first_of_two_counts_and_a_lift_is_logged()
    {
        var (rig, turned) = TouchTurn();
        rig.Frame(new InputFrame().Add(InputEvent.Down(new Vector2(300, 400))).Add(InputEvent.Down(new Vector2(100, 400), 1)));
        // The first finger goes left of its own starting point (300 to 250) but stays right of the
        // second finger's (100), so the sign of the turn shows which finger counts. One moving
        // frame gives 20/60 of a degree, and the held frames add nothing.
        rig.Frame(new InputFrame().Add(InputEvent.Move(new Vector2(250, 400))));
        rig.Frames(20); // held still
        Assert.Equal(20 / 60f, Yaw(turned), 3);

        // The second finger sliding right changes nothing.
        for (var i = 0; i < 10; i++) rig.Frame(new InputFrame().Add(InputEvent.Move(new Vector2(120 + i * 10, 400), 1)));
        Assert.Equal(20 / 60f, Yaw(turned), 3);

        rig.Frame(new InputFrame().Add(InputEvent.Up(new Vector2(250, 400))));
        Assert.Contains("Touch Phase Ended.", rig.Log.Texts());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_spin_turns_its_object_ten_degrees_a_second_about_the_world_up_at_any_frame_rate(int fps)
    {
        SceneObject? spun = null;
        var rig = new ArRig((scene, _) => spun = scene.CreateObject("Spun"));
        // The tilt separates the object's own up from the world's up, so the test can tell which
        // axis the spin uses.
        spun!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.X, 0.3f);
        var spin = spun.AddComponent<rotatetouch>();
        spin.t = spun.Transform;
        rig.Frame();
        var start = spun.Transform.Rotation;
        rig.Frames(fps, 1f / fps);
        Assert.Equal(start, spun.Transform.Rotation); // not while auto is off

        spin.Toggle();
        rig.Frames(fps, 1f / fps);
        // Multiplying by the inverse of the start on the right leaves the turn as seen in world
        // axes. A spin about the tilted own axis would read about 9.56 degrees here instead of 10.
        var turn = spun.Transform.Rotation * Quaternion.Inverse(start);
        Assert.Equal(10f, 2 * MathF.Atan2(turn.Y, turn.W) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Spinning_another_object_gives_it_the_carriers_orientation_turned_by_one_frames_step()
    {
        SceneObject? carrier = null, other = null;
        var rig = new ArRig((scene, _) => (carrier, other) = (scene.CreateObject("Carrier"), scene.CreateObject("Other")));
        var carried = Quaternion.CreateFromAxisAngle(Axis.X, 0.4f) * Quaternion.CreateFromAxisAngle(Axis.Z, 0.2f);
        carrier!.Transform.Rotation = carried;
        // This starting rotation must leave no trace in the result, because the spin overwrites it
        // from the carrier.
        other!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Z, -1.1f);
        var spin = carrier.AddComponent<rotatetouch>();
        spin.t = other.Transform;
        spin.auto = true;

        for (var i = 0; i < 3; i++) rig.Frame(seconds: 0.05f);

        // Each frame starts again from the carrier, which does not turn: one step of 0.05 s, half a degree.
        var expected = Quaternion.CreateFromAxisAngle(Axis.Y, 0.5f * MathF.PI / 180f) * carried;
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // tolerance is tight enough to catch accumulation: three steps would be 1.5 degrees,
        // giving a dot product near 1 - 3.8e-5.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, other.Transform.Rotation)) > 1 - 1e-6f, $"{other.Transform.Rotation}");
        Assert.Equal(carried, carrier.Transform.Rotation);
    }

    /// <summary>
    /// Builds a slider, a toggle image, a panel and a sized object, and wires them to the component
    /// inside the rig's callback, before any test touches them.
    /// </summary>
    private static (ArRig Rig, new_rotate131218 Size, SceneObject Sized, Slider Slider, Image Toggle, SceneObject Panel) Size()
    {
        new_rotate131218? size = null;
        SceneObject? sized = null;
        Slider? slider = null;
        Image? toggle = null;
        SceneObject? panel = null;
        var rig = new ArRig((scene, r) =>
        {
            slider = r.Panel("Size Slider", 0, 0, 400, 60).Object.AddComponent<Slider>();
            slider.MaxValue = 3;
            toggle = r.Panel("Size Toggle", 0, 100, 100, 100);
            panel = scene.CreateObject("Size Panel");
            sized = scene.CreateObject("Sized");
            size = sized.AddComponent<new_rotate131218>();
            (size.mainSlider, size.i, size.ss, size.c) = (slider, toggle, panel, new Color(0.2f, 0.2f, 0.2f));
        });
        return (rig, size!, sized!, slider!, toggle!, panel!);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, new_rotate131218.MinSize)] // held: a size of 0 would make the vehicle vanish and its matrices singular
    public void The_size_slider_sets_the_same_size_on_every_axis(float value, float expected)
    {
        var (_, _, sized, slider, _, _) = Size();
        // 0.7 differs from each tested value, so the next assignment is a real change whatever the
        // slider held before. The test runs no frame of its own before reading the scale.
        slider.Value = 0.7f;
        slider.Value = value;
        Assert.Equal(new Vector3(expected), sized.Transform.LocalScale);
    }

    [Fact]
    public void The_toggle_flips_the_panels_real_visibility_and_tints_to_match()
    {
        var (_, size, _, _, toggle, panel) = Size();
        size.onof();
        Assert.Equal((false, new Color(0.2f, 0.2f, 0.2f)), (panel.ActiveSelf, toggle.Color));
        size.onof();
        Assert.Equal((true, new Color(0, 150 / 255f, 1, 1)), (panel.ActiveSelf, toggle.Color));
        size.OnGUIok(); // the panel's OK leaves both as they are
        Assert.Equal((true, new Color(0, 150 / 255f, 1, 1)), (panel.ActiveSelf, toggle.Color));
    }

    /// <summary>
    /// From a distance of 1 upwards the sizes follow 0.02 × distance + 0.02, so 10 gives 0.22. At
    /// 0.5 that would give 0.03, but the size stays at 0.04.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.04f)]
    [InlineData(1f, 0.04f)]
    [InlineData(2f, 0.06f)]
    [InlineData(10f, 0.22f)]
    public void The_ruler_sizes_its_object_with_its_distance_from_the_camera(float distance, float size)
    {
        SceneObject? ruled = null;
        var rig = new ArRig((scene, r) =>
        {
            ruled = scene.CreateObject("Ruled");
            ruled.Transform.Position = r.Camera.Transform.Position + new Vector3(0, 0, -distance);
            var ruler = ruled.AddComponent<RulerScript>();
            ruler.myCam = r.Camera.Transform;
            ruler.scaler = 5; // set by the editor, replaced at start
        });
        rig.Frame();
        Assert.Equal(size, ruled!.Transform.LocalScale.X, 4);
        Assert.Equal(ruled.Transform.LocalScale.X, ruled.Transform.LocalScale.Z);
    }

    [Fact]
    public void The_room_light_is_the_base_plus_the_estimate_and_keeps_the_last_estimate_when_none_comes()
    {
        Light? light = null;
        var rig = new ArRig((scene, _) =>
        {
            var obj = scene.CreateObject("AR Light");
            light = obj.AddComponent<Light>();
            obj.AddComponent<EnvironmentalLight>();
        });
        // 1.5 is the level before any estimate is supplied. The later 1.3 for an estimate of 0.8
        // puts the base at 0.5, so the starting estimate counts as 1.
        Assert.Equal(1.5f, light!.Intensity, 4);

        rig.Layer.Estimate = 0.8f;
        rig.Frame();
        Assert.Equal(1.3f, light.Intensity, 4);

        rig.Layer.Estimate = null;
        rig.Frame();
        Assert.Equal(1.3f, light.Intensity, 4);
    }

    [Fact]
    public void The_room_light_without_a_light_on_its_object_logs_the_fault_every_frame()
    {
        var rig = new ArRig((scene, _) => scene.CreateObject("AR Light").AddComponent<EnvironmentalLight>());
        rig.Frames(2);
        // Two frames give three faults, so one is logged apart from them; the light test likewise
        // reads an intensity before it runs a frame.
        Assert.Equal(3, rig.Errors.Count(e => e.Contains("carries no light")));
    }
}
