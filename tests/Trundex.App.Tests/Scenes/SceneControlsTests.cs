/*
 * Follows scene loads started from controls and checks what survives them. The first test goes
 * through the real app, the second through a flow of two small scenes. Both set a number on the
 * manager and later expect the same instance with the same number, while ordinary scene objects
 * are made anew.
 */
using Trundex.App.Ar;
using Trundex.App.Flow;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>The feature menu "AllDemo" and the scene loads reached from controls, with the pacing kept after each load.</summary>
public sealed class SceneControlsTests
{
    [Fact]
    public void The_feature_menu_opens_without_errors_and_its_controls_reach_arcar_a_reload_and_the_menu()
    {
        using var app = TestDriver.App(SceneNames.FeatureMenu);
        app.Frames(2);
        Assert.Equal(SceneNames.FeatureMenu, app.SceneName);
        Assert.Contains("Loaded scene 'AllDemo' (build index 6).", app.Log.Texts());
        var manager = app.Get<manageer>(manageer.ObjectName);
        manager.num = 2;
        // A reload ends in the scene it began in, so only the load count can show that it
        // happened.
        var loads = app.Runtime.Scenes.LoadCount;

        app.Play("tap \"Reload\"\nframes 2");
        Assert.Equal((SceneNames.FeatureMenu, loads + 1), (app.SceneName, app.Runtime.Scenes.LoadCount));
        AssertPacing(app);

        app.Play("tap \"Back to Menu\"\nframes 2");
        Assert.Equal(SceneNames.Menu, app.SceneName);
        AssertPacing(app);

        app.Runtime.Scenes.Load(SceneNames.FeatureMenu);
        app.Play("frames 2\ntap \"Arcar\"\nframes 2");
        Assert.Equal(SceneNames.ArCar, app.SceneName);
        AssertPacing(app);

        Assert.Same(manager, app.Get<manageer>(manageer.ObjectName));
        Assert.Equal(2, manager.num);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Restarting_the_ar_scene_reloads_it_by_index_and_the_catalogue_loads_the_ar_scene_by_name()
    {
        // The order of the definitions sets the build indices: "Menu" is 0 and the AR scene 1,
        // which the check after the restart relies on.
        var flow = TestDriver.Flow(
            new SceneDefinition("Menu", s => s.CreateObject("Catalogue").AddComponent<animallist>().animal = new[] { s.CreateObject("Vehicle") }),
            new SceneDefinition(SceneNames.Ar, s =>
            {
                s.CreateObject("Switchboard").AddComponent<ARtarvokmanage>();
                s.CreateObject("Marker");
            }));
        flow.StartFlow();

        flow.Get<animallist>("Catalogue").loadcurantscence();
        flow.Frame();
        Assert.Equal(SceneNames.Ar, flow.Runtime.Scenes.ActiveScene.Name);
        // Kept from before the restart, to be compared with the object of the same name
        // afterwards.
        var marker = flow.Get("Marker");
        var manager = flow.Manager;
        manager.num = 3;

        flow.Get<ARtarvokmanage>("Switchboard").place_Relevellode();
        flow.Frame();

        Assert.Equal((SceneNames.Ar, 1), (flow.Runtime.Scenes.ActiveScene.Name, flow.Runtime.Scenes.ActiveScene.BuildIndex));
        Assert.NotSame(marker, flow.Get("Marker")); // the scene's objects were made again
        Assert.True(marker.IsDestroyed);
        Assert.Same(manager, flow.Manager);
        Assert.Equal(3, manager.num);
        Assert.Empty(flow.Errors);
    }

    /// <summary>
    /// Called after each load, since a load must leave the target at 60 frames a second with
    /// vertical sync off.
    /// </summary>
    private static void AssertPacing(TestDriver app) =>
        Assert.Equal((60, 0), (app.Runtime.App.TargetFrameRate, app.Runtime.App.VSyncCount));
}
