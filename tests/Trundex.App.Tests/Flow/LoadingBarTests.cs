/*
 * Checks the loading screen in two parts: the percentage text made from a slider value, and the
 * sequence from screen start to the next scene. The sequence tests build the same screen with
 * BuildLoadingScreen, start the flow and advance game time past the two-second delay, after which
 * the bar appears and loading begins. A blocking gate and a hand-operated warm-up hold the flow at
 * points where bar, label and active scene can be inspected.
 */
using Trundex.App.Flow;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

public class LoadingBarTests
{
    /// <summary>
    /// Progress is divided by 0.9, clamped to 0..1 and multiplied by 10, then the slider limits it
    /// to its own range. For 0.45 that gives 0.5 and then 5: a maximum of 1 cuts it to 1, "100%",
    /// while a maximum of 10 keeps 5, "500%". Progress 1 exceeds 0.9 and is clamped, so it reads
    /// the same as 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, "0%")]
    [InlineData(0f, 1f, 0.0045f, "5%")]
    [InlineData(0f, 1f, 0.45f, "100%")]
    [InlineData(0f, 10f, 0.45f, "500%")]
    [InlineData(0f, 10f, 0.9f, "1000%")]
    [InlineData(0f, 10f, 1f, "1000%")]
    public void The_label_shows_the_clamped_bar_value_as_a_percentage(float min, float max, float progress, string expected)
    {
        var slider = TestDriver.Flow(new SceneDefinition("s", _ => { })).StartFlow().Runtime.CreateObject("bar").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = Math.Clamp(progress / 0.9f, 0f, 1f) * 10f;
        Assert.Equal(expected, LoadingBarScript.Percentage(slider.Value));
    }

    /// <summary>
    /// 2.5 goes down to 2, 3.5 up to 4 and 4.5 down to 4; rounding halves away from zero would give
    /// 3 and 5 in the first and last rows.
    /// </summary>
    [Theory]
    [InlineData(0.025f, "2%")]
    [InlineData(0.035f, "4%")]
    [InlineData(0.045f, "4%")]
    public void Halves_round_to_the_even_neighbour(float barValue, string expected) =>
        Assert.Equal(expected, LoadingBarScript.Percentage(barValue));

    [Fact]
    public void Two_seconds_after_start_the_bar_appears_with_a_percentage_and_the_scene_loads_in_the_background()
    {
        // The gate keeps "Next" loading while frames continue, so the load has to run off the
        // thread that steps the frames. The 30-second wait limit keeps a failed assertion from
        // leaving the loader blocked for good.
        using var gate = new ManualResetEventSlim();
        var flow = TestDriver.Flow(
            new SceneDefinition("Loading", BuildLoadingScreen),
            new SceneDefinition("Next", s => s.CreateObject("Arrived"), progress =>
            {
                progress(0.5f);
                gate.Wait(TimeSpan.FromSeconds(30));
            }));
        flow.StartFlow();
        var bar = flow.Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Bar");
        var label = flow.Get<Text>("Label");
        Assert.False(bar.ActiveSelf);

        // Just past the two-second delay: the bar is visible, but the gate still holds the load
        // and the old scene stays active.
        flow.Seconds(2.05f);
        Assert.True(bar.ActiveSelf);
        Assert.EndsWith("%", label.Content);
        Assert.Equal("Loading", flow.Runtime.Scenes.ActiveScene.Name);
        Assert.True(flow.Get<LoadingBarScript>("Loader").loadScene);

        gate.Set();
        // The load finishes in real time on another thread, so this loop polls by the wall clock,
        // stepping a frame after each short sleep, and gives up after 30 seconds.
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && flow.Runtime.Scenes.ActiveScene.Name != "Next";) { Thread.Sleep(1); flow.Frame(); }
        Assert.Equal("Next", flow.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(flow.Runtime.Find("Arrived"));
    }

    [Fact]
    public void Change_sets_a_percentage_within_the_same_call()
    {
        var flow = TestDriver.Flow(new SceneDefinition("Loading", BuildLoadingScreen), new SceneDefinition("Next", _ => { }));
        flow.StartFlow();
        // Called directly, without waiting two seconds or stepping a frame, so the label must be
        // written before change returns.
        flow.Get<LoadingBarScript>("Loader").change();
        Assert.EndsWith("%", flow.Get<Text>("Label").Content);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_screen_stays()
    {
        // The builder sets "Next" first; the name is then replaced with one that is absent from
        // the scene list.
        var flow = TestDriver.Flow(new SceneDefinition("Loading", s => { BuildLoadingScreen(s); s.Roots.Single(o => o.Name == "Loader").GetComponent<LoadingBarScript>()!.LoadingSceneName = "Nowhere"; }));
        flow.StartFlow();
        flow.Seconds(3);
        Assert.Single(flow.Errors, e => e.Contains("'Nowhere'"));
        Assert.Equal("Loading", flow.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A warm-up that advances when the test says so. Begin keeps the scene name and counts its
    /// calls, so a repeated start would show as 2.
    /// </summary>
    private sealed class StepWarmUp : IDrawingWarmUp
    {
        public string? BegunFor;
        public int Begins;
        public float Progress { get; set; }
        public bool IsDone { get; set; }

        public void Begin(string nextScene) => (BegunFor, Begins) = (nextScene, Begins + 1);
    }

    [Fact]
    public void The_scene_waits_for_the_drawing_s_warm_up_and_the_bar_shows_both()
    {
        var flow = TestDriver.Flow(new SceneDefinition("Loading", BuildLoadingScreen), new SceneDefinition("Next", s => s.CreateObject("Arrived")));
        var warmUp = new StepWarmUp();
        // Registered before StartFlow because the loader is expected to call Begin while the
        // screen starts.
        flow.Runtime.Services.Set<IDrawingWarmUp>(warmUp);
        flow.StartFlow();
        // Begun as the screen shows: its two seconds of waiting go to the warm-up too.
        Assert.Equal(("Next", 1), (warmUp.BegunFor, warmUp.Begins));
        var bar = flow.Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Bar").GetComponent<Slider>()!;
        // With a maximum of 10 the bar can show values such as 5 and 7.5 without being cut off at
        // 1.
        bar.MaxValue = 10;
        flow.Seconds(2.5f);
        Assert.Equal(("Next", 1), (warmUp.BegunFor, warmUp.Begins));
        Assert.Equal("Loading", flow.SceneName);
        Assert.Equal(5f, bar.Value, 3); // loaded, warm-up not begun

        // Load and warm-up each count for half of the bar: (1 + 0.5) / 2 × 10 = 7.5, shown as
        // "750%".
        warmUp.Progress = 0.5f;
        flow.Seconds(0.5f);
        Assert.Equal("Loading", flow.SceneName);
        Assert.Equal(7.5f, bar.Value, 3);
        Assert.Equal("750%", flow.Get<Text>("Label").Content);

        // Progress stays at 0.5 on purpose: IsDone is what lets the scene change.
        warmUp.IsDone = true;
        flow.Seconds(0.1f);
        Assert.Equal("Next", flow.SceneName);
        Assert.NotNull(flow.Runtime.Find("Arrived"));
        Assert.Equal(1, warmUp.Begins);
    }

    /// <summary>
    /// The bar is deactivated after its slider is added, so the loader holds a reference to a
    /// hidden slider that it has to reveal itself.
    /// </summary>
    private static void BuildLoadingScreen(Scene scene)
    {
        var bar = scene.CreateObject("Bar");
        bar.AddComponent<RectTransform>();
        var slider = bar.AddComponent<Slider>();
        bar.SetActive(false);
        var label = scene.CreateObject("Label");
        label.AddComponent<RectTransform>();
        var loader = scene.CreateObject("Loader").AddComponent<LoadingBarScript>();
        loader.LoadingSceneName = "Next";
        loader.sliderBar = slider;
        loader.loadingText = label.AddComponent<Text>();
    }
}
