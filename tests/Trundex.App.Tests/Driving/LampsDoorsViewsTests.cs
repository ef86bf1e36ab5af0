/*
 * Checks the lamp, door and view components on their own, each in a small scene with one "Car"
 * object instead of the full AR scene. Scene builds that scene and calls the test's wire callback,
 * which attaches components and stores references in the test's local variables. The test then
 * sends key presses and releases, one per frame, or calls the component directly, and reads the
 * state back through those references.
 */
using Trundex.App.Driving;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

/// <summary>Brake lamps held by keys, head lamps switched by a key, doors through "EtatAnim", and the views.</summary>
public sealed class LampsDoorsViewsTests
{
    /// <summary>
    /// The callback runs while the scene is being built, so keys, lamps and labels are in place
    /// before the first frame. The locals it fills are null until this method returns, which is why
    /// the tests declare them with null! first.
    /// </summary>
    private static (TestDriver Flow, SceneObject Car) Scene(Action<SceneObject> wire)
    {
        // Assigned inside the scene's build function, which has to have run by the time the tuple
        // is returned.
        SceneObject car = null!;
        var flow = TestDriver.Flow(new SceneDefinition("extras", scene =>
        {
            car = scene.CreateObject("Car");
            wire(car);
        })).StartFlow(withManager: false);
        return (flow, car);
    }

    /// <summary>
    /// Makes one child lamp for each flag, lit or dark as the flag says. Lamp names repeat when
    /// this is called twice for one owner, so the tests keep the returned array and don't look
    /// lamps up by name.
    /// </summary>
    private static Light[] Lamps(SceneObject owner, params bool[] on) =>
        on.Select((lit, i) =>
        {
            var lamp = owner.Runtime.CreateObject("Lamp " + i, owner.Transform).AddComponent<Light>();
            lamp.Enabled = lit;
            return lamp;
        }).ToArray();

    private static void Down(TestDriver flow, KeyCode key) => flow.Frame(new InputFrame().Add(InputEvent.Pressed(key)));

    private static void Up(TestDriver flow, KeyCode key) => flow.Frame(new InputFrame().Add(InputEvent.Released(key)));

    /// <summary>
    /// The second row shows that lamps flip per event and don't follow "any key held": the first
    /// press lights them, the second press darkens them with both keys down, letting go of the
    /// first lights them again, and the last release darkens them.
    /// </summary>
    [Theory]
    // Keys: "1" the first key, "2" the second; "+" down, "-" up. Expected: the lamp after each event.
    [InlineData("1+ 1-", "on off")]
    [InlineData("1+ 2+ 1- 2-", "on off on off")]
    [InlineData("2+ 2- 2+", "on off on")]
    public void Brake_lamps_flip_on_every_press_and_release_of_either_key(string events, string expected)
    {
        Light[] lamps = null!;
        var (flow, _) = Scene(car =>
        {
            var brake = car.AddComponent<brake_light>();
            brake.lights = lamps = Lamps(car, false, false);
            brake.keyboard = KeyCode.DownArrow;
            brake.keyboard2 = KeyCode.Space;
        });
        var states = new List<string>();
        foreach (var e in events.Split(' '))
        {
            // "1" maps to the down arrow and any other digit to space, the same order as keyboard
            // and keyboard2 above.
            var key = e[0] == '1' ? KeyCode.DownArrow : KeyCode.Space;
            if (e[1] == '+') Down(flow, key); else Up(flow, key);
            // Both lamps of one component must change together, so recording the first is enough.
            Assert.Equal(lamps[0].Enabled, lamps[1].Enabled);
            states.Add(lamps[0].Enabled ? "on" : "off");
        }
        Assert.Equal(expected, string.Join(' ', states));
    }

    [Fact]
    public void A_held_key_flips_the_head_lamps_once_and_keeps_the_brake_lamps_lit_while_held()
    {
        Light[] head = null!, brake = null!;
        var (flow, _) = Scene(car =>
        {
            // Two components share one object, each with its own lamps and keys, so a key meant
            // for one must leave the other's lamps alone.
            var lamps = car.AddComponent<on_off_light>();
            lamps.lights = head = Lamps(car, false, false);
            lamps.keyboard = KeyCode.L;
            var brakes = car.AddComponent<brake_light>();
            brakes.lights = brake = Lamps(car, false, false);
            brakes.keyboard = KeyCode.DownArrow;
            brakes.keyboard2 = KeyCode.Space;
        });

        Down(flow, KeyCode.L);
        Down(flow, KeyCode.Space);
        // Checked on each of five frames, because a component that reacted to a held key would
        // flip again on one of them.
        for (var i = 0; i < 5; i++)
        {
            flow.Frame();
            Assert.Equal((true, true), (head[0].Enabled, brake[0].Enabled));
        }
        // Only space is released. L is still down, and the head lamps stay on: they answer the
        // press alone.
        Up(flow, KeyCode.Space);
        flow.Frames(5);
        Assert.Equal((true, false), (head[0].Enabled, brake[0].Enabled));
    }

    [Fact]
    public void Brake_lamps_whose_two_keys_are_the_same_never_change_and_no_key_never_triggers()
    {
        Light[] same = null!, none = null!;
        var (flow, _) = Scene(car =>
        {
            // With one key in both places, a press and a release each count twice, and the lamp
            // ends every event as it began.
            var a = car.AddComponent<brake_light>();
            a.lights = same = Lamps(car, false);
            a.keyboard = a.keyboard2 = KeyCode.Space;
            // No keys are assigned to this one, so its lamp must stay dark even when an event for
            // KeyCode.None arrives.
            var b = car.AddComponent<brake_light>();
            b.lights = none = Lamps(car, false);
            var c = car.AddComponent<on_off_light>();
            c.lights = Lamps(car, true);
        });
        Down(flow, KeyCode.Space);
        Assert.False(same[0].Enabled);
        Up(flow, KeyCode.Space);
        Assert.False(same[0].Enabled);
        Down(flow, KeyCode.None);
        Assert.False(none[0].Enabled);
    }

    [Fact]
    public void Head_lamps_switch_with_each_press_and_lamps_that_start_opposite_stay_opposite()
    {
        Light[] lamps = null!;
        var (flow, _) = Scene(car =>
        {
            var head = car.AddComponent<on_off_light>();
            // One lamp starts dark and one lit. A press inverts each lamp by itself and doesn't
            // set them to a common state, so they swap.
            head.lights = lamps = Lamps(car, false, true);
            head.keyboard = KeyCode.L;
        });
        Down(flow, KeyCode.L);
        Assert.Equal((true, false), (lamps[0].Enabled, lamps[1].Enabled));
        // The release is checked separately: unlike the brake lamps, these ignore it.
        Up(flow, KeyCode.L);
        Assert.Equal((true, false), (lamps[0].Enabled, lamps[1].Enabled));
        flow.Key(KeyCode.L);
        Assert.Equal((false, true), (lamps[0].Enabled, lamps[1].Enabled));
    }

    [Fact]
    public void The_door_key_alternates_EtatAnim_between_one_and_two_starting_at_one()
    {
        AnimationController door = null!;
        var (flow, _) = Scene(car =>
        {
            // The controller and the OpenElement sit on the same object, which is where the key's
            // effect is read from.
            var part = car.Runtime.CreateObject("Door FL", car.Transform);
            door = part.AddComponent<AnimationController>();
            part.AddComponent<OpenElement>().keyboard = KeyCode.O;
        });
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            flow.Key(KeyCode.O);
            seen.Add(door.GetInteger("EtatAnim"));
        }
        Assert.Equal(new[] { 1, 2, 1 }, seen);
    }

    [Fact]
    public void A_door_without_an_animation_controller_says_so_once_and_the_key_does_nothing()
    {
        // Here the OpenElement has no controller beside it. The key press must then be harmless:
        // one warning in the log and no error.
        var (flow, _) = Scene(car => car.AddComponent<OpenElement>().keyboard = KeyCode.O);
        flow.Key(KeyCode.O);
        Assert.Single(flow.Log.Texts(LogLevel.Warning), l => l.Contains("no animation controller", StringComparison.Ordinal));
        Assert.Empty(flow.Errors);
    }

    [Fact]
    public void The_view_switch_shows_one_view_at_a_time_with_its_name_and_wraps_round()
    {
        CameraSwitch views = null!;
        SceneObject[] objects = null!;
        Text label = null!;
        var (flow, _) = Scene(car =>
        {
            objects = new[] { "AR view", "Chase view", "Driver's view" }.Select(n => car.Runtime.CreateObject(n, car.Scene)).ToArray();
            // Only entry 0 is active at the start, matching the name the switch writes when
            // enabled.
            objects[1].SetActive(false);
            objects[2].SetActive(false);
            label = car.Runtime.CreateObject("Label", car.Scene).AddComponent<Text>();
            views = car.AddComponent<CameraSwitch>();
            views.objects = objects;
            views.text = label;
        });
        // When enabled it names entry 0 and shows or hides nothing.
        Assert.Equal("AR view", label.Content);

        // Three steps over three views go 1, 2 and back to 0. Each step checks that a single view
        // is active and that the label carries that view's name.
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            views.NextCamera();
            Assert.Single(objects, o => o.ActiveSelf);
            shown.Add(objects.Single(o => o.ActiveSelf).Name + "=" + label.Content);
        }
        Assert.Equal(new[] { "Chase view=Chase view", "Driver's view=Driver's view", "AR view=AR view" }, shown);

        // The wrap has left entry 0 showing, and switching the component off and on again must end
        // with that entry's name on the label.
        views.Enabled = false;
        views.Enabled = true;
        Assert.Equal("AR view", label.Content);
    }

    [Fact]
    public void A_view_switch_with_no_views_leaves_the_label_and_warns_on_a_step()
    {
        Text label = null!;
        var (flow, car) = Scene(car =>
        {
            label = car.Runtime.CreateObject("Label", car.Scene).AddComponent<Text>();
            label.Content = "as it was";
            // The label is assigned but the list of views is not, so the step has nothing to show.
            // It must keep the label's text and log a warning without raising an error.
            car.AddComponent<CameraSwitch>().text = label;
        });
        car.GetComponent<CameraSwitch>()!.NextCamera();
        Assert.Equal("as it was", label.Content);
        Assert.Contains(flow.Log.Texts(LogLevel.Warning), l => l.Contains("no views", StringComparison.Ordinal));
        Assert.Empty(flow.Errors);
    }
}
