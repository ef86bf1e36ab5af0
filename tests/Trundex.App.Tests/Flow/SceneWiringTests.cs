/*
 * Connects controls and start-up hooks to their effects across components. Most tests put a few
 * objects in a small scene list, operate a control, step a frame and then check the active scene
 * and the error log, while the last one starts the whole app and reads the order of its log lines.
 * Components made inside a scene's build callback are captured in locals, which are usable once
 * StartFlow has run.
 */
using Trundex.App.Ar;
using Trundex.App.ArFeatures;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Events;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

/// <summary>Which scene each control reaches, and the few start-up and scene hooks whose order matters.</summary>
public sealed class SceneWiringTests
{
    /// <summary>
    /// All of these are in the scene list for each case, so a control that asks for the wrong one
    /// really lands there and the name comparison shows it.
    /// </summary>
    private static readonly string[] Destinations = ["scene", "vehicle Ar_place", "AllDemo"];

    public static TheoryData<string, string> Loads => new()
    {
        { "placelode", "vehicle Ar_place" },
        { "OnBackHandler", "AllDemo" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_control_loads_its_scene_by_name(string operation, string expected)
    {
        var scenes = new List<SceneDefinition>
        {
            new("AR here", s =>
            {
                s.CreateObject("Switchboard").AddComponent<ARtarvokmanage>();
                s.CreateObject("Markerless").AddComponent<MarkerlessUI>();
            }),
        };
        scenes.AddRange(Destinations.Select(n => new SceneDefinition(n, _ => { })));
        var flow = TestDriver.Flow(scenes.ToArray()).StartFlow();

        // Any name other than "placelode" falls through to OnBackHandler, so a new row in Loads
        // needs its own arm here or it will test the wrong control.
        Action run = operation switch
        {
            "placelode" => flow.Get<ARtarvokmanage>("Switchboard").placelode,
            _ => flow.Get<MarkerlessUI>("Markerless").OnBackHandler,
        };
        run();
        flow.Frame();

        Assert.Equal(expected, flow.SceneName);
        Assert.Empty(flow.Errors);
    }

    [Fact]
    public void Back_to_the_menu_without_the_rating_prompt_logs_the_fault_and_stays_in_the_ar_scene()
    {
        // The target "scene" does exist in the list, so staying put is caused by the missing "Rate
        // now" object and not by a failed lookup of the scene.
        var flow = TestDriver.Flow(
            new SceneDefinition("AR here", s =>
            {
                var switchboard = s.CreateObject("Switchboard").AddComponent<ARtarvokmanage>();
                // The handler is attached to a real button and reached by a tap, so the fault
                // passes through the input path and must still end as a logged error.
                UiBuilder.Button(UiBuilder.Canvas(s, "Canvas").Transform, "Back To Menu", Placement.At(0.5f, 0.5f, 0, 0, 400, 200), "Menu", switchboard.ladlevel, new ButtonLook(Color.White, Color.Black));
            }),
            new SceneDefinition("scene", _ => { })).StartFlow();

        flow.Tap("Back To Menu");
        flow.Frames(2);

        Assert.Equal("AR here", flow.SceneName);
        Assert.Single(flow.Errors, e => e.Contains("\"Rate now\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_view_switch_enabled_again_later_names_the_view_it_stepped_to()
    {
        CameraSwitch views = null!;
        Text label = null!;
        var flow = TestDriver.Flow(new SceneDefinition("views", s =>
        {
            var objects = new[] { "AR view", "Chase view", "Driver's view" }.Select(n => s.CreateObject(n)).ToArray();
            label = UiBuilder.Label(UiBuilder.Canvas(s, "Canvas").Transform, "View Name", Placement.At(0.5f, 0.5f, 0, 0, 300, 80), "", 30, Color.White);
            views = s.CreateObject("Vehicle").AddComponent<CameraSwitch>();
            (views.objects, views.text) = (objects, label);
        })).StartFlow();
        // Two steps from the first of three views: "AR view" to "Chase view" to "Driver's view".
        views.NextCamera();
        views.NextCamera();
        // Overwritten so that the name can come back solely through the disabling and enabling
        // below.
        label.Content = "something else";

        views.Enabled = false;
        views.Enabled = true;

        Assert.Equal("Driver's view", label.Content);
        Assert.Equal("Driver's view", flow.Get("Driver's view").Name); // shown, and nothing else changed by enabling
        // The first step showed this view and the second hid it; a hidden object is not found by
        // name, so null means that enabling did not bring it back.
        Assert.Null(flow.Runtime.Find("Chase view"));
    }

    [Fact]
    public void The_opening_ending_before_it_was_ready_leaves_the_splash_without_showing_the_surface()
    {
        MeshRenderer surface = null!;
        ArVideoPlayer player = null!;
        var flow = TestDriver.Flow(
            new SceneDefinition("Splash", s =>
            {
                var video = s.CreateObject("Splash Video");
                surface = video.AddComponent<MeshRenderer>();
                // Switched on here so that the check after StartFlow proves the splash script hid
                // it.
                surface.Enabled = true;
                player = video.AddComponent<ArVideoPlayer>();
                // The video does not start by itself, so the surface is not revealed by readiness
                // before the end event is sent by hand.
                player.playOnLoad = false;
                video.AddComponent<SplashVideoScript>();
            }),
            new SceneDefinition("Start", _ => { })).StartFlow(withManager: false);
        Assert.False(surface.Enabled);

        player.DispatchEvent(ArEventNames.End);
        Assert.False(surface.Enabled);
        flow.Frame();

        Assert.Equal("Start", flow.SceneName);
        Assert.Empty(flow.Errors);
    }

    [Fact]
    public void The_bridge_runs_before_any_other_start_up_work_even_when_the_app_starts_midway()
    {
        using var app = TestDriver.App(SceneNames.Menu);

        var lines = app.Log.Texts().ToList();
        Assert.Equal("ArBridge", lines[0]);
        var loaded = lines.FindIndex(l => l.StartsWith("Loaded scene ", StringComparison.Ordinal));
        // FindIndex gives -1 when no such line exists, so "greater than 0" rejects both a missing
        // load and one logged first. The message prints the first ten lines for diagnosis.
        Assert.True(loaded > 0, string.Join("\n", lines.Take(10)));
        // The manager must exist even though this start goes directly to the menu scene.
        Assert.NotNull(app.Get<manageer>(manageer.ObjectName));
    }
}
