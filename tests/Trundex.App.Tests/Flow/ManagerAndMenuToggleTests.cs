/*
 * Covers the manager object, which outlives scene loads and can reload the current scene, and the
 * menu button that toggles its slide animation. Each test assembles a minimal scene list, calls
 * the component directly and reads its fields, the active scene or the animator flag.
 */
using Trundex.App.Flow;
using Trundex.Engine.Animation;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

public class ManagerAndMenuToggleTests
{
    [Fact]
    public void The_manager_made_in_a_scene_survives_loads_and_a_reload_keeps_its_index()
    {
        // The first scene makes its own manager, so StartFlow is told not to add one.
        var flow = TestDriver.Flow(
            new SceneDefinition("First", scene => scene.CreateObject(manageer.ObjectName).AddComponent<manageer>()),
            new SceneDefinition("Second", scene => scene.CreateObject("Marker")));
        flow.StartFlow(withManager: false);
        var manager = flow.Manager;
        Assert.Equal(0, manager.num);
        // A marker value: a manager created anew by a load would report 0 again.
        manager.num = 3;

        flow.Runtime.Scenes.Load("Second");
        flow.Frame();
        manager.Home(); // reload "Second" by its build index
        flow.Frame();

        Assert.Equal("Second", flow.Runtime.Scenes.ActiveScene.Name);
        Assert.Same(manager, flow.Manager);
        Assert.Equal(3, manager.num);
        Assert.NotNull(flow.Runtime.Find("Marker"));
    }

    [Fact]
    public void Ar_asks_for_a_scene_that_is_not_in_this_list_and_the_app_stays()
    {
        // "Arcar" is missing from this list, so the request ends in one logged error and no scene
        // change.
        var flow = TestDriver.Flow(new SceneDefinition("Only", _ => { }));
        flow.StartFlow();
        flow.Manager.ar();
        flow.Frame();
        Assert.Equal("Only", flow.Runtime.Scenes.ActiveScene.Name);
        Assert.Single(flow.Errors, e => e.Contains("'Arcar'"));
    }

    [Fact]
    public void The_menu_toggle_slides_out_and_back()
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", scene =>
        {
            var menu = scene.CreateObject("Menu");
            menu.AddComponent<AnimationController>();
            menu.AddComponent<Menuclick>();
        }));
        flow.StartFlow();
        var toggle = flow.Get<Menuclick>("Menu");
        var animator = flow.Get<AnimationController>("Menu");

        toggle.click_();
        Assert.True(toggle.clicked && animator.GetBool("SlideOut"));
        toggle.click_();
        // Negating the "or" requires both the field and the animator flag to be false.
        Assert.False(toggle.clicked || animator.GetBool("SlideOut"));
    }
}
