/*
 * Plays short text scripts of taps, keys, waits and pointer moves against the AR scenes, then
 * checks positions, scales, log lines, message texts and which named objects can be found. Each
 * test starts its own app through Start and disposes it at the end, so no test depends on another.
 * Steps within a script depend on order: the location control is tapped first, then the tools are
 * opened, then the vehicle is placed. Values that a later step will change are read out between
 * scripts.
 */
using System.Numerics;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>The AR scenes played from scripts, the way a new user goes through them: place, drive, capture, reset, pinch.</summary>
public sealed class ArScriptedVisitTests
{
    /// <summary>
    /// A raw string ends without a line break, so whatever is appended must begin with one, or its
    /// first command would run into the last "frames 2". The 2.5 s wait outlasts the two seconds
    /// before the ring is live.
    /// </summary>
    private const string PlaceAndDrive = """
        tap "Location"
        wait 2.5
        tap "Controls"
        frames 2
        tap "Place"
        frames 2
        tap "Drive Mode"
        frames 2
        """;

    /// <summary>
    /// The default window has its centre at (270, 480), and the pinch test's pixel coordinates rely
    /// on that. Two more frames run after the scene is reached, before any script begins.
    /// </summary>
    private static TestDriver Start(string scene, int width = 540, int height = 960)
    {
        var app = TestDriver.App(scene, width: width, height: height);
        app.RunUntilScene(scene, 10);
        app.Frames(2);
        return app;
    }

    /// <summary>
    /// Searches beneath "paraentgm", so it is of use only after a script has placed a vehicle
    /// there.
    /// </summary>
    private static VehicleController Car(TestDriver app) => app.Get("paraentgm").GetComponentInChildren<VehicleController>()!;

    [Fact]
    public void A_pedal_held_on_its_key_is_let_go_when_the_key_comes_up_during_a_capture()
    {
        using var app = Start(SceneNames.VehiclePlacement);
        // The empty line that opens this string supplies the line break after PlaceAndDrive. The
        // key goes down before the capture and comes up 0.3 s after it starts, while the controls
        // are hidden; the last wait lets the capture run out.
        app.Play(PlaceAndDrive + """

            keydown UpArrow
            frames 5
            tap "Capture"
            wait 0.3
            keyup UpArrow
            wait 4.5
            """);

        // Shows that the key did press the pedal; without this line, an input of zero at the end
        // would prove nothing.
        Assert.True(app.Log.Contains("forwardGame Object Click in Progress"));
        Assert.True(app.Log.Contains("forwardNo longer being clicked"), "the key-up did not reach the pedal while the controls were hidden");
        Assert.Equal(0, Car(app).GetComponent<CarUserControl>()!.input);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void In_the_floor_scene_the_vehicle_is_placed_facing_open_floor_and_drives_well_clear_of_the_furniture()
    {
        using var app = Start(SceneNames.VehiclePlacement);
        app.Play(PlaceAndDrive + "\nwait 1");
        var car = Car(app);
        // Vector3 is a value type, so this stays at the starting point while the vehicle drives
        // on.
        var start = car.Transform.Position;

        app.Play("keydown UpArrow\nwait 2.5\nkeyup UpArrow\nwait 0.5");

        var end = car.Transform.Position;
        // Only X and Z are compared, so a change of height does not count as driving. The tilt
        // check that follows uses the cosine of the angle to the vertical: 0.95 allows about 18
        // degrees.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) > 1.2f,
            $"the vehicle went from {start} to {end} only: it was placed facing something in its way");
        // Still on the floor, not stood up against a piece of furniture.
        Assert.True(Vector3.Dot(car.Transform.Up, Axis.Y) > 0.95f);
    }

    /// <summary>Three resets 6 s apart of the script's game time lie 12 s apart: the hint stays away.</summary>
    [Fact]
    public void The_reset_rule_counts_the_scripts_game_time_so_slow_resets_headless_do_not_bring_back_the_hint()
    {
        using var app = Start(SceneNames.Ar);
        app.Play("""
            tap "Location"
            wait 1
            tap "Refresh"
            wait 6
            tap "Refresh"
            wait 6
            tap "Refresh"
            frames 2
            """);
        // The hint is gone, while "Model" can still be found, so its absence does not come from an
        // empty scene.
        Assert.Null(app.Runtime.Find("Location"));
        Assert.NotNull(app.Runtime.Find("Model"));

        // And three quick ones do.
        app.Play("tap \"Refresh\"\nwait 1\ntap \"Refresh\"\nframes 2");
        // The third slow reset came only two frames before this script, so two more taps a second
        // apart make three resets within little more than a second.
        Assert.NotNull(app.Runtime.Find("Location"));
    }

    [Fact]
    public void A_scripted_LeftControl_makes_the_second_finger_so_a_pinch_to_one_and_a_half_times_the_spread_grows_the_vehicle_about_twice_as_much_in_area()
    {
        using var app = Start(SceneNames.VehiclePlacement);
        app.Play(PlaceAndDrive + "\ntap \"Drive Mode\"\nwait 1");
        var container = app.Get("paraentgm").Transform;
        // The container is a live reference, so its scale and position have to be read before the
        // pinch changes them.
        var before = container.LocalScale.X;
        var position = container.Position;

        // The first finger 100 px right of the centre (270, 480); the second at its mirror image.
        app.Play("""
            keydown LeftControl
            press 370 480
            frames 3
            move 395 480
            frames 3
            move 420 480
            frames 3
            release 420 480
            keyup LeftControl
            frames 3
            """);

        // The fingers start 100 px either side of the centre and end 150 px either side, so the
        // spread goes from 200 to 300 px, a ratio of 1.5. Its square is 2.25, in the middle of the
        // accepted range.
        var grown = container.LocalScale.X / before;
        Assert.InRange(grown * grown, 2.0f, 2.5f);
        // Mirrored fingers keep their midpoint at the window's centre, so a pinch must scale the
        // vehicle without carrying it along.
        Assert.True(Vector3.Distance(position, container.Position) < 0.05f, $"the vehicle was dragged from {position} to {container.Position}");
    }

    /// <summary>Once the ring is live again (two seconds after the scene starts, or after "New marker"), a tap on the place button places.</summary>
    [Theory]
    [InlineData("tap \"Location\"\nframes 2\ntap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2")]
    [InlineData("tap \"Location\"\nwait 2.5\ntap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2\ntap \"Marker Again\"\nframes 2")]
    public void The_place_button_shows_Place_again_when_the_ring_comes_back_to_life(string steps)
    {
        using var app = Start(SceneNames.Ar);
        // The first case taps Place within a few frames of the start, the second asks for a new
        // marker after a proper placing. In both, 2.2 s carries the scene just past the two
        // seconds the ring needs.
        app.Play(steps + "\nwait 2.2");

        Assert.NotNull(app.Runtime.Find("tarvokmarker"));
        Assert.NotNull(app.Runtime.Find("Place"));
        Assert.Null(app.Runtime.Find("Move Again"));
    }

    [Fact]
    public void The_message_tells_the_next_step_show_the_tools_then_place_then_handle_and_drive()
    {
        using var app = Start(SceneNames.Ar);
        // Looks the text up on each call, so every check reads the message as it stands after the
        // latest script.
        Text Message() => app.Get<Text>("Message Text");

        app.Play("tap \"Location\"\nframes 2");
        Assert.Contains("Show tools", Message().Content);
        app.Play("wait 2.2\ntap \"Controls\"\nframes 2");
        Assert.StartsWith("Point at the floor or the table", Message().Content);
        Assert.NotNull(app.Runtime.Find("Place"));
        app.Play("tap \"Place\"\nframes 2");
        Assert.Contains("Drive", Message().Content);
    }

    [Theory]
    [InlineData("tap \"Location\"\nframes 2")]
    [InlineData("tap \"Location\"\nwait 2.2\ntap \"Controls\"\nframes 2\ntap \"Hide Place\"\nframes 2")]
    public void The_shown_tools_of_a_row_stand_side_by_side_from_the_left_with_no_gap_for_a_hidden_one(string steps)
    {
        using var app = Start(SceneNames.Ar);
        app.Play(steps);

        foreach (var row in new[] { "Place Row", "Handling Row", "Catalogue Row" })
        {
            // Hidden tools are left out, and the rest are sorted by screen position because child
            // order need not match it.
            var rects = app.Get(row).Transform.Children.Where(c => c.Object.ActiveSelf)
                .Select(c => c.Object.GetComponent<RectTransform>()!.ScreenRect).OrderBy(r => r.X).ToList();
            // With fewer than two tools the loop over gaps would compare nothing and pass.
            Assert.True(rects.Count >= 2, $"{row} shows {rects.Count} tools");
            // The space left of the first tool serves as the expected gap. If that tool spans 8 to
            // 60, the next one must start at 68, to one decimal place.
            var margin = rects[0].X;
            for (var i = 1; i < rects.Count; i++)
                Assert.Equal(margin, rects[i].X - rects[i - 1].XMax, 1);
        }
    }

    [Fact]
    public void A_position_slider_held_at_its_end_moves_the_table_top_vehicle_about_a_fifth_of_a_metre_a_second_and_fills_from_its_middle()
    {
        using var app = Start(SceneNames.Ar);
        app.Play("tap \"Location\"\nwait 2.5\ntap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2\ntap \"Sliders\"\nframes 2");
        Assert.Null(app.Runtime.Find("Turn Panel")); // Move opens the position sliders alone
        var model = app.Get("Model").Transform;
        var handle = app.Runtime.EventSystem.FindUiRect("Move X Handle")!.ScreenRect.Center;
        var track = app.Runtime.EventSystem.FindUiRect("Move X")!.ScreenRect;
        // One pixel inside the right edge, so the pointer stays on the track, at the handle's own
        // height.
        var end = new Vector2(track.XMax - 1, handle.Y);

        app.Play($"press {handle.X} {handle.Y}\nmove {end.X} {end.Y}\nframes 1");
        // Taken after the handle has reached the end, so the drag itself is not counted. The
        // pointer stays down through the one-second wait, which makes the distance travelled equal
        // to the speed.
        var start = model.Position;
        var fill = app.Runtime.EventSystem.FindUiRect("Move X Fill")!.ScreenRect;
        app.Play("wait 1");
        var travelled = model.Position.X - start.X;
        app.Play($"release {end.X} {end.Y}\nframes 2");

        Assert.InRange(travelled, 0.15f, 0.25f);
        // On a track from 100 to 300 the fill must start between 190 and 210, around the middle,
        // and reach the right end to within a pixel or two.
        Assert.InRange(fill.X, track.X + track.Width * 0.45f, track.X + track.Width * 0.55f);
        Assert.InRange(fill.XMax, track.XMax - 2, track.XMax + 1);
    }

    [Fact]
    public void At_true_size_on_the_table_the_phone_is_inside_the_vehicle_and_the_tools_say_to_walk_back_until_it_is_clear()
    {
        using var app = Start(SceneNames.Ar);
        app.Play("tap \"Location\"\nwait 2.5\ntap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2\ntap \"Size\"\nframes 2");
        Text Line() => app.Get<Text>("Size Hint");
        Assert.Equal("", Line().Content);

        app.Get<Slider>("Size Slider").Value = 1;
        app.Frames(2);
        Assert.Contains("walk back", Line().Content);

        // Bringing the size down again must clear the line, which shows that it follows the
        // current size and does not stay once shown.
        app.Get<Slider>("Size Slider").Value = 0.3f;
        app.Frames(2);
        Assert.Equal("", Line().Content);
    }
}
