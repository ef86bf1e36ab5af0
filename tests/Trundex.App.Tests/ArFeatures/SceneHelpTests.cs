/*
 * Covers two groups of feature scenes. The first is built by hand with FeatureScene and runs
 * DemoSceneHelp, which writes the scan mode when the scene starts and loads "AllDemo" when asked
 * to go back. The second is the app's own "FlashTest" and "Markerless" scenes, whose buttons are
 * drawn in immediate mode, so they are read from the Gui's command list and pressed by pixel
 * position. The tests then compare the ArTracker of the same runtime with the scene's objects,
 * since a press has to reach both.
 */
using Trundex.App.ArFeatures;
using Trundex.Testing;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Platform.Tracking;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The feature scenes' helpers: the scan mode and the way back, and the immediate-mode buttons of the torch and of markerless tracking.</summary>
public class SceneHelpTests
{
    /// <summary>
    /// Builds a main camera and the help object under test. "Background" is created before "Second
    /// Child", and this order makes it the camera's first child, the one whose material is written.
    /// Without a background the camera has no child at all, which is the fault case.
    /// </summary>
    private static SceneDefinition FeatureScene(bool withBackground, Material? shared = null) => new("Feature", scene =>
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>();
        if (withBackground)
        {
            var background = scene.Runtime.CreateObject("Background", camera.Transform);
            background.AddComponent<MeshRenderer>().SharedMaterial = shared;
            // A second renderer with a material of its own shows that the write stops at the first
            // child.
            scene.Runtime.CreateObject("Second Child", camera.Transform).AddComponent<MeshRenderer>().SharedMaterial = new Material("Other", Color.White);
        }
        scene.CreateObject("Help").AddComponent<DemoSceneHelp>();
    });

    [Fact]
    public void The_scene_help_writes_scan_mode_0_into_its_own_copy_of_the_camera_s_first_child_s_material_and_goes_back_to_AllDemo()
    {
        var shared = new Material("Camera Background", Color.Clear);
        // The 3 differs from the 0 that the help writes, so a write into the shared material would
        // show up.
        shared.SetInt("_ScanMode", 3);
        // The back handler goes to a scene by name, so an empty "AllDemo" has to be among the
        // scenes of the flow.
        var flow = TestDriver.Flow(FeatureScene(withBackground: true, shared), new SceneDefinition("AllDemo", _ => { })).StartFlow();

        var renderer = flow.Get<MeshRenderer>("Background");
        Assert.True(renderer.SharedMaterial!.HasProperty("_ScanMode"));
        Assert.Equal(0, renderer.SharedMaterial.GetInt("_ScanMode"));
        Assert.Equal(3, shared.GetInt("_ScanMode")); // the shared material is left as it was
        Assert.False(flow.Get<MeshRenderer>("Second Child").SharedMaterial!.HasProperty("_ScanMode"));

        flow.Get<DemoSceneHelp>("Help").OnBackHandler();
        // The scene change is checked after one more frame, not straight after the handler
        // returns.
        flow.Frame();
        Assert.Equal("AllDemo", flow.Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(flow.Errors);
    }

    [Fact]
    public void A_main_camera_without_a_child_is_a_scene_fault_the_engine_logs_and_the_scene_runs_on()
    {
        var flow = TestDriver.Flow(FeatureScene(withBackground: false), new SceneDefinition("AllDemo", _ => { })).StartFlow();
        // Three frames with a single error expected: the fault is logged once and not repeated
        // with each frame.
        flow.Frames(3);

        var error = Assert.Single(flow.Errors);
        Assert.Contains("the main camera 'Main Camera' has no child to draw the camera picture", error);
        flow.Get<DemoSceneHelp>("Help").OnBackHandler();
        flow.Frame();
        Assert.Equal("AllDemo", flow.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// With h a tenth of the screen height, a button is 3h wide and h high. The upper torch button
    /// starts at (10, 20) and the lower one at height - h: 1080 - 108 = 972, or 960 - 96 = 864.
    /// Start is flush with the right edge, at width - 3h: 1920 - 324 = 1596, or 540 - 288 = 252.
    /// </summary>
    public static TheoryData<string, int, int, (string Text, Rect Rect)[]> Buttons => new()
    {
        // A screen 1,080 pixels high: h = 108, buttons 324 by 108.
        { "FlashTest", 1920, 1080, new[] { ("开启闪光", new Rect(10, 20, 324, 108)), ("关闭闪光", new Rect(10, 972, 324, 108)) } },
        { "FlashTest", 540, 960, new[] { ("开启闪光", new Rect(10, 20, 288, 96)), ("关闭闪光", new Rect(10, 864, 288, 96)) } },
        { "Markerless", 1920, 1080, new[] { ("Start", new Rect(1596, 20, 324, 108)) } },
        { "Markerless", 540, 960, new[] { ("Start", new Rect(252, 20, 288, 96)) } },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_immediate_mode_buttons_sit_where_they_are_sized_from_the_screen_height(string scene, int width, int height, (string Text, Rect Rect)[] expected)
    {
        using var app = TestDriver.App(scene, width: width, height: height);
        app.Frames(2);

        var buttons = app.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToList();
        // Compares the texts in drawing order, so an extra, missing or swapped button fails here
        // before the rectangles are looked at.
        Assert.Equal(expected.Select(e => e.Text), buttons.Select(b => b.Text));
        foreach (var (text, rect) in expected)
        {
            var drawn = buttons.Single(b => b.Text == text);
            Assert.Equal(rect, drawn.Rect);
            // The font size stays at 36 for both screen sizes; it does not grow with the button.
            Assert.Equal(36, drawn.FontSize);
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_torch_buttons_switch_the_phone_s_light_on_and_off()
    {
        using var app = TestDriver.App("FlashTest", width: 1920, height: 1080);
        app.Frames(2);
        var torch = app.Get<Light>("Torch");
        var tracker = ArTracker.Instance(app.Runtime);
        Assert.False(torch.Enabled);

        // The middle of the upper button: 10 + 324 / 2 = 172 and 20 + 108 / 2 = 74. The lower one,
        // tapped further down, has its middle at 972 + 54 = 1026.
        app.Play("tap 172 74\nframes 1");
        Assert.True(tracker.TorchOn);
        Assert.True(torch.Enabled);

        app.Play("tap 100 60\nframes 1"); // on again: stays on
        Assert.True(torch.Enabled);

        app.Play("tap 172 1026\nframes 1");
        Assert.False(tracker.TorchOn);
        Assert.False(torch.Enabled);

        app.Play("tap 960 540\nframes 1"); // between the buttons: nothing
        Assert.False(torch.Enabled);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Start_begins_markerless_tracking_and_the_vehicle_stands_on_the_table_once_the_surface_is_tracked()
    {
        using var app = TestDriver.App("Markerless");
        app.Frames(2);
        var tracker = ArTracker.Instance(app.Runtime);
        Assert.NotEqual(ArTrackingState.Tracking, tracker.State);
        Assert.Null(app.Runtime.Find("Markerless Vehicle"));

        // The middle of Start on a screen of 540 by 960: 252 + 144 = 396 and 20 + 48 = 68. The
        // wait leaves time for the surface to be tracked.
        app.Play("tap 396 68\nwait 1.5");

        Assert.Equal(ArTrackingState.Tracking, tracker.State);
        Assert.Equal("Table", tracker.Anchor?.Surface);
        Assert.True(app.Get("Markerless Vehicle").ActiveInHierarchy);
        // The vehicle's parent is what is moved to the anchor point, so this compares the parent's
        // position and not the vehicle's.
        Assert.Equal(tracker.Anchor!.Value.Point, app.Get("Markerless Parent").Transform.Position);
        Assert.Empty(app.Errors);
    }
}
