/*
 * Drives the app from its opening through the menu to the AR scene and back, and checks the loaded
 * scene, the chosen vehicle and the error log after each step. Each test builds its own TestDriver
 * and steers it with scripts of one command per line, where the frames and wait commands give a
 * scene load or a slide time to happen. Objects fetched before a scene change are reused after it,
 * which is how the tests see what outlives a load.
 */
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.Engine.Animation;
using Trundex.Platform.Tracking;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

public class AppFlowTests
{
    [Fact]
    public void A_visit_goes_from_the_opening_to_the_ar_scene_and_back_to_the_menu_on_the_chosen_vehicle()
    {
        using var app = TestDriver.App();
        Assert.Equal(SceneNames.Splash, app.SceneName);
        Assert.Equal(1, app.Log.Count(nameof(ArBridge)));
        Assert.Equal((60, 0), (app.Runtime.App.TargetFrameRate, app.Runtime.App.VSyncCount));
        Assert.NotNull(ArTracker.Instance(app.Runtime).PlatformLayer);

        app.RunUntilScene(SceneNames.Start, 10);
        // The label already shows a percentage in the frame the load begins; the menu may replace it in that same frame.
        var percentage = app.Get<Engine.Ui.Text>("Loading Text");
        app.RunUntilScene(SceneNames.Menu);
        // Read through the reference taken before the menu loaded, so it does not matter whether
        // the label is still in a scene.
        Assert.EndsWith("%", percentage.Content);
        var manager = app.Get<manageer>(manageer.ObjectName);
        Assert.Equal(0, manager.num);

        // Two steps forward and one back end on 1, not the starting 0, so the later checks can
        // tell a kept choice from a reset one.
        app.Play("tap \"next\"\ntap \"next\"\ntap \"previous\"\nframes 2");
        Assert.Equal(1, manager.num);
        var menuCatalogue = app.Get<animallist>("Catalogue");
        Assert.Equal(new[] { 1 }, ActiveIndexes(menuCatalogue));

        app.Play("tap \"Select\"\nframes 2");
        Assert.Equal(SceneNames.Ar, app.SceneName);
        Assert.Equal(new[] { 1 }, ActiveIndexes(app.Get<animallist>("AR Catalogue")));

        app.Play("key Escape\nwait 0.5");
        Assert.True(app.Get<AnimationController>("ExitPanel").GetBool("SlideOut"));
        app.Play("tap \"Menu\"\nframes 2");

        Assert.Equal(SceneNames.Menu, app.SceneName);
        // Same, not Equal: the very object must survive both scene changes, not a new one holding
        // the same number.
        Assert.Same(manager, app.Get<manageer>(manageer.ObjectName));
        Assert.Equal(1, app.Get<animallist>("Catalogue").aid);
        Assert.Equal(new[] { 1 }, ActiveIndexes(app.Get<animallist>("Catalogue")));
        Assert.Equal(1, app.Log.Count(nameof(ArBridge)));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Four_returns_from_the_ar_scene_slide_in_the_rating_prompt()
    {
        using var app = TestDriver.App(SceneNames.Menu);
        app.Frames(2);
        var prompt = app.Get<AnimationController>(rateus_manage.ObjectName);
        for (var visit = 1; visit <= 4; visit++)
        {
            app.Play("tap \"Select\"\nframes 2\ntap \"Location\"\nframes 2\ntap \"Back To Menu\"\nframes 2");
            Assert.Equal(SceneNames.Menu, app.SceneName);
            // Visits 1 to 3 must leave the prompt away; only the fourth brings it in.
            Assert.Equal(visit == 4, prompt.GetBool("slidein"));
        }
        app.Play("wait 0.5\ntap \"Not Now Button\"\nwait 0.5");
        Assert.False(prompt.GetBool("slidein"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void An_unknown_start_scene_is_logged_and_the_app_opens_as_usual()
    {
        using var app = TestDriver.App("Nowhere");
        Assert.Equal(SceneNames.Splash, app.SceneName);
        Assert.Single(app.Errors, e => e.Contains("'Nowhere'"));
    }

    /// <summary>
    /// Gives the positions of all active entries, so comparing with { 1 } also proves that the
    /// others are hidden.
    /// </summary>
    private static int[] ActiveIndexes(animallist catalogue) =>
        catalogue.animal.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();
}
