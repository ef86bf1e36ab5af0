/*
 * Plays visits to the AR scenes in a simulated room and compares marker, vehicle, hint line and
 * lights with the room's own geometry and state. Each test starts with EnterAr, which comes in
 * through the menu as a user would. Tests that read the marker first tap "Location" to dismiss the
 * start hint and then wait, because tracking needs time to find a surface. Held keys move the
 * simulated phone, and a key stays down across scripts until its keyup.
 */
using System.Numerics;
using Trundex.App.Flow;
using Trundex.Content.Rooms;
using Trundex.Content.Tests;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

public sealed class ArSceneTests
{
    /// <summary>
    /// Without a scene name the driver stays in the scene that "Select" opens. With one, it returns
    /// to the menu first and then loads that scene directly, so the menu's choice has been made in
    /// either case. The caller owns the driver and must dispose of it.
    /// </summary>
    private static TestDriver EnterAr(string? scene = null)
    {
        var app = TestDriver.App(SceneNames.Menu);
        app.Frames(2);
        app.Play("tap \"Select\"\nframes 2");
        if (scene is not null) app.Play("tap \"Location\"\nframes 2\ntap \"Back To Menu\"\nframes 2");
        if (scene is not null)
        {
            app.Runtime.Scenes.Load(scene);
            app.Frames(2);
        }
        return app;
    }

    [Fact]
    public void A_visit_taps_the_hint_sees_the_marker_follow_the_view_places_the_vehicle_resets_three_times_and_goes_back()
    {
        using var app = EnterAr();
        Assert.Equal(SceneNames.Ar, app.SceneName);
        Assert.NotNull(app.Runtime.Find("Location"));
        Assert.Null(app.Runtime.Find("Refresh"));
        Assert.Null(app.Runtime.Find("Model"));

        app.Play("tap \"Location\"\nframes 2");
        Assert.Null(app.Runtime.Find("Location"));
        Assert.NotNull(app.Runtime.Find("Model"));

        app.Play("wait 2.5");
        var tracker = ArTracker.Instance(app.Runtime);
        Assert.Equal(ArTrackingCode.Tracking, tracker.TrackingCode);
        Assert.Equal("Table", tracker.Anchor!.Value.Surface);
        var marker = app.Get("tarvokmarker");
        var before = marker.Transform.Position;
        Assert.Equal(1, app.Get<App.Ar.MarkerlessTracking>("Markerless Parent").GetTrackingState());

        // Turning the phone a little: the marker stays at the centre of the view.
        app.Play("keydown Q\nwait 0.25\nkeyup Q\nwait 0.5");
        var after = marker.Transform.Position;
        // The lower limit proves that the marker moved with the turn, the upper one that it did
        // not jump away.
        Assert.InRange(Vector3.Distance(before, after), 0.05f, 2f);
        var camera = app.Runtime.MainCamera!;
        var centre = camera.WorldToScreen(after, app.Runtime.Screen.Width, app.Runtime.Screen.Height)!.Value;
        // (270, 480) is the middle of the 540x960 window; two pixels of error are allowed.
        Assert.InRange(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(270, 480)), 0, 2);

        app.Play("tap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2");
        var container = app.Get("paraentgm");
        // Compared exactly: placing puts the container at the marker's own position, not merely
        // near it.
        Assert.Equal(after, container.Transform.Position);
        Assert.NotNull(app.Runtime.Find("Move Again"));
        Assert.Null(app.Runtime.Find("Place"));

        // Walking away leaves the vehicle where it stands.
        app.Play("keydown S\nwait 0.8\nkeyup S\nframes 2");
        Assert.Equal(after, container.Transform.Position);

        app.Play("tap \"Refresh\"\nframes 2\ntap \"Refresh\"\nframes 2\ntap \"Refresh\"\nframes 2");
        Assert.NotNull(app.Runtime.Find("Location"));
        Assert.Null(app.Runtime.Find("Model"));

        // Read just before leaving, so the check holds whatever count was stored earlier.
        var uses = app.Runtime.Settings.GetInt(rateus_manage.ShowedTimeKey);
        app.Play("tap \"Location\"\nframes 2\ntap \"Back To Menu\"\nframes 2");
        Assert.Equal(SceneNames.Menu, app.SceneName);
        Assert.Equal(uses + 1, app.Runtime.Settings.GetInt(rateus_manage.ShowedTimeKey));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void While_the_phone_turns_the_marker_stands_where_the_centre_of_this_frames_view_meets_the_table()
    {
        using var app = EnterAr();
        app.Play("tap \"Location\"\nwait 2.5");
        // Start from a pose turned off the scene's own, so neither heading nor tilt is a round value.
        app.Play("keydown Q\nkeydown Z\nwait 0.2\nkeyup Z\nkeyup Q\nwait 0.3");
        var tracker = ArTracker.Instance(app.Runtime);
        Assert.Equal(ArTrackingCode.Tracking, tracker.TrackingCode);
        var marker = app.Get("tarvokmarker");
        var phone = app.Get<Platform.Tracking.Simulation.HandheldPhone>("AR Camera");
        var room = phone.room!;

        var moved = 0f;
        app.Play("keydown Q");
        for (var frame = 0; frame < 20; frame++)
        {
            var before = marker.Transform.Position;
            app.Frames(1);
            // Cast from the phone's pose after the frame, so a marker that lags one frame behind
            // the view misses the 1 mm limit.
            var view = room.Cast(phone.Transform.Position, phone.Transform.Forward);
            Assert.Equal(ArTrackingCode.Tracking, tracker.TrackingCode);
            Assert.True(Vector3.Distance(view.Point, marker.Transform.Position) < 0.001f,
                $"frame {frame}: the marker is {Vector3.Distance(view.Point, marker.Transform.Position) * 1000:0.0} mm from the view's centre");
            moved += Vector3.Distance(before, marker.Transform.Position);
        }
        app.Play("keyup Q");
        // Guards the loop above against passing on a marker and a phone that both stand still: 20
        // frames must add up to more than 20 cm.
        Assert.True(moved > 0.2f, $"the marker moved only {moved:0.000} m over the turn");
    }

    [Fact]
    public void The_phone_and_its_tracking_are_in_the_device_stage_only_while_an_ar_scene_is_loaded()
    {
        using var app = EnterAr();
        Assert.Equal(2, app.Runtime.Devices.Count);

        app.Play("tap \"Location\"\nframes 2\ntap \"Back To Menu\"\nframes 2");
        Assert.Equal(SceneNames.Menu, app.SceneName);
        Assert.Equal(0, app.Runtime.Devices.Count);

        app.Play("tap \"Select\"\nframes 2");
        Assert.Equal(SceneNames.Ar, app.SceneName);
        // Two again, not four: devices left over from the first visit would show up here.
        Assert.Equal(2, app.Runtime.Devices.Count);
    }

    [Fact]
    public void A_line_on_screen_says_when_no_surface_is_in_view_or_the_phone_moves_too_fast()
    {
        using var app = EnterAr();
        app.Play("tap \"Location\"\nwait 1.5");
        var hint = app.Get<Text>("Tracking Hint");
        Assert.Equal("", hint.Content);

        app.Play("keydown X\nwait 1\nkeyup X\nwait 0.5");
        Assert.Equal("Looking for the floor or a table…", hint.Content);
        Assert.Null(app.Runtime.Find("Marker Anchor"));

        // The script ends with both keys still down, because the warning is to be read while the
        // phone is moving. The next script releases them.
        app.Play("keydown LeftShift\nkeydown E\nwait 0.3");
        Assert.Equal("Slow down: the camera cannot follow", hint.Content);
        // Z is held for one second, as long as X was before, to bring the table back into view.
        app.Play("keyup E\nkeyup LeftShift\nkeydown Z\nwait 1\nkeyup Z\nwait 0.5");
        Assert.Equal("", hint.Content);
        Assert.NotNull(app.Runtime.Find("Marker Anchor"));
    }

    [Fact]
    public void After_the_position_sliders_have_moved_the_vehicle_one_tap_on_place_still_stands_it_at_the_marker()
    {
        using var app = EnterAr();
        app.Play("tap \"Location\"\nwait 2.5\ntap \"Message OK\"\nframes 2\ntap \"Controls\"\nframes 2\ntap \"Sliders\"\nframes 2");
        var slider = app.Runtime.EventSystem.FindUiRect("Move X")!.ScreenRect;
        var model = app.Get("Model");
        // Drags from 70% to 90% of the slider's width: on one 200 pixels wide starting at x = 100,
        // from 240 to 280.
        app.Play($"drag {slider.X + slider.Width * 0.7f:0} {slider.Center.Y:0} {slider.X + slider.Width * 0.9f:0} {slider.Center.Y:0} 0.5\nframes 2");
        Assert.True(model.Transform.Position.X > 0.05f, $"the sliders moved the vehicle to {model.Transform.Position}");
        // The slider springs back to 0 when let go while the vehicle keeps its shift, so the value
        // alone does not tell where the vehicle stands.
        Assert.Equal(0f, app.Get<Engine.Ui.Slider>("Move X").Value);

        var marker = app.Get("tarvokmarker").Transform.Position;
        app.Play("tap \"Place\"\nframes 2");
        // The 2 cm limit is tighter than the 5 cm the sliders moved the vehicle at least, so a
        // shift of that size carried into the container would fail.
        Assert.True(Vector3.Distance(marker, app.Get("paraentgm").Transform.Position) < 0.02f);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(SceneNames.Ar)]
    [InlineData(SceneNames.VehiclePlacement)]
    [InlineData(SceneNames.ArCar)]
    public void At_size_one_the_vehicle_is_as_long_as_the_catalogue_says_and_its_wheels_stand_on_the_surface(string scene)
    {
        using var app = EnterAr(scene);
        app.Play("tap \"Location\"");
        // The model and its placement are checked here, so the physics is kept from moving it (it
        // cannot stand a true-size vehicle on the table); the vehicle tests check the physics' own
        // grounding.
        foreach (var vehicle in app.Get("paraentgm").Transform.Children)
            foreach (var physics in Components<VehicleController>(vehicle)) physics.Enabled = false;
        app.Play("frames 2\ntap \"Controls\"\nframes 2\ntap \"Size\"\nframes 2");
        // Set directly, since a drag is rounded to pixels and could miss the exact scale of one
        // checked below.
        app.Get<Slider>("Size Slider").Value = 1;
        app.Frames(2);

        var container = app.Get("paraentgm");
        Assert.Equal(Vector3.One, container.Transform.LossyScale);
        // The length is measured along the world's Z axis, so the vehicle must not be turned: 4 m
        // long and 2 m wide, it would measure 2 m after a quarter turn.
        container.Transform.LocalRotation = Quaternion.Identity;
        var model = container.Transform.Children.Select(c => c.Object).Single(o => o.ActiveSelf && o.Name.StartsWith("AR ", StringComparison.Ordinal));
        var spec = VehicleCatalogue.Specs.Single(s => model.Name == "AR " + s.DisplayName);
        // The shadow is left out so that only the vehicle itself counts towards its length.
        var body = ContentScene.Renderers(model.Transform).Where(p => p.Transform.Object.Name != "Contact Shadow");
        var (min, max) = ContentScene.Bounds(body);
        // Allows one per cent either way, 4 cm on a 4 m vehicle.
        Assert.InRange((max.Z - min.Z) / spec.Length, 0.99f, 1.01f);

        // Only the first scene stands the vehicle on the table; in the other two the surface is
        // the floor at height 0.
        var surface = scene == SceneNames.Ar ? RoomLayout.Standard.TableTop.Height : 0f;
        var wheels = ContentScene.Renderers(model.Transform).Where(p => p.Transform.Object.Name.StartsWith("Wheel ", StringComparison.Ordinal));
        Assert.InRange(ContentScene.Bounds(wheels).Min.Y - surface, -0.01f, 0.01f);
        Assert.NotNull(ContentScene.Descendant(model.Transform, "Contact Shadow"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_room_light_follows_the_lamp_and_the_torch_is_a_light_on_the_phone()
    {
        using var app = EnterAr();
        app.Play("wait 1");
        var light = app.Get<Light>("AR Light");
        var lit = light.Intensity;

        // Four presses take the lamp down until it is off; the wait gives the AR light time to
        // follow.
        app.Play("key G\nkey G\nkey G\nkey G\nwait 1.5");
        Assert.False(app.Get<Light>("Ceiling Light").Enabled);
        var dark = light.Intensity;
        // The margin of 0.05 keeps a tiny flicker from counting as dimming.
        Assert.True(dark < lit - 0.05f, $"{dark} after dimming, {lit} before");

        app.Play("key T\nframes 2");
        Assert.True(app.Get<Light>("Torch").Enabled);
        // As a child of the camera the torch moves and turns with the phone.
        Assert.Same(app.Runtime.MainCamera!.Transform, app.Get("Torch").Transform.Parent);
        app.Play("key H\nframes 1");
        Assert.NotNull(app.Runtime.Find("Walk Help"));
        app.Play("key F1\nframes 1");
        Assert.Null(app.Runtime.Find("Walk Help"));
    }

    /// <summary>
    /// Yields the object's own components first, then those of its children at any depth, inactive
    /// objects included.
    /// </summary>
    private static IEnumerable<T> Components<T>(Transform t) where T : class =>
        t.Object.Components.OfType<T>().Concat(t.Children.SelectMany(Components<T>));
}
