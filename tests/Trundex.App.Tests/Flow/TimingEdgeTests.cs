/*
 * Drives the loading screen and the vehicle list through a test driver that advances game time
 * frame by frame, and checks what they show or log at given moments. Two tests share one scene
 * builder, whose object names they use for their look-ups. The first test runs a real background
 * worker in lockstep with the frames, using a pair of semaphores. The other two look at two-second
 * waits, reading the start times from the log rather than assuming them.
 */
using System.Globalization;
using Trundex.App.Flow;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

/// <summary>The loading screen's formula through a real background load, and the two 2-second waits at their edges.</summary>
public sealed class TimingEdgeTests
{
    /// <summary>
    /// The tests find "Bar" and "Label" by name, and "Next" must match the name of the second scene
    /// definition, so renaming one of these here means renaming it there.
    /// </summary>
    private static void BuildLoadingScreen(Scene scene)
    {
        var bar = scene.CreateObject("Bar");
        bar.AddComponent<RectTransform>();
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 10; // a range beyond the bar's 0..10 value keeps every factor of the formula visible
        // The bar starts hidden, so finding it active later shows that the script switched it on.
        bar.SetActive(false);
        var label = scene.CreateObject("Label");
        label.AddComponent<RectTransform>();
        var loader = scene.CreateObject("Loader").AddComponent<LoadingBarScript>();
        loader.LoadingSceneName = "Next";
        loader.sliderBar = slider;
        loader.loadingText = label.AddComponent<Text>();
    }

    /// <summary>
    /// The label is the bar's value times 100: an operation progress of 0.45 is 0.45 / 0.9 × 10 = 5
    /// on the bar and "500%" in the text.
    /// </summary>
    [Fact]
    public void The_label_follows_the_load_operations_progress_through_the_formula()
    {
        // Progress of the operation the worker reports (0.9 × its own fraction), and what the label must then say.
        var steps = new (float Progress, string Label)[] { (0f, "0%"), (0.0045f, "5%"), (0.45f, "500%"), (0.9f, "1000%") };
        // The worker releases this once a value is reported, then blocks on the other semaphore,
        // so the frame run in between sees exactly that value.
        using var reported = new SemaphoreSlim(0);
        using var proceed = new SemaphoreSlim(0);
        var flow = TestDriver.Flow(
            new SceneDefinition("Loading", BuildLoadingScreen),
            new SceneDefinition("Next", s => s.CreateObject("Arrived"), report =>
            {
                foreach (var (progress, _) in steps)
                {
                    report(progress / 0.9f);
                    reported.Release();
                    if (!proceed.Wait(TimeSpan.FromSeconds(30))) return;
                }
            }));
        flow.StartFlow();
        // Runs just past the two-second wait, after which the load starts and the worker makes its
        // first report.
        flow.Seconds(2.05f);
        var label = flow.Get<Text>("Label");
        var bar = flow.Get<Slider>("Bar");

        var seen = new List<string>();
        foreach (var (progress, _) in steps)
        {
            Assert.True(reported.Wait(TimeSpan.FromSeconds(30)), "the worker did not report");
            flow.Frame();
            seen.Add(label.Content);
            Assert.Equal(Math.Min(progress / 0.9f * 10f, 10f), bar.Value, 3);
            proceed.Release();
        }
        // Activation needs further frames after the worker returns, so frames are pumped against a
        // real-time limit of 30 seconds.
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && flow.Runtime.Find("Arrived") is null;) { Thread.Sleep(1); flow.Frame(); }

        Assert.Equal(steps.Select(s => s.Label), seen);
        Assert.NotNull(flow.Runtime.Find("Arrived"));
    }

    [Fact]
    public void The_bar_is_hidden_until_the_loading_screen_has_run_two_seconds()
    {
        var flow = TestDriver.Flow(new SceneDefinition("Loading", BuildLoadingScreen), new SceneDefinition("Next", _ => { }));
        flow.StartFlow();
        // The first log text that parses as a number is taken as the screen's start time.
        var started = float.Parse(flow.Log.Texts().First(t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _)), CultureInfo.InvariantCulture);
        var bar = flow.Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Bar");

        while (flow.Runtime.Clock.Time + TestDriver.Step < started + 1.95f) flow.Frame();
        // The loop stops within one step below 1.95 s, so this frame lands at or just past it.
        flow.Frame();
        Assert.InRange(flow.Runtime.Clock.Time - started, 1.94f, 1.96f);
        Assert.False(bar.ActiveSelf, "shown before two seconds");

        // The small tolerance keeps float rounding from treating the two-second frame as one
        // before the edge.
        while (flow.Runtime.Clock.Time - started < 2f - 1e-4f)
        {
            Assert.False(bar.ActiveSelf, $"shown at {flow.Runtime.Clock.Time - started} s");
            flow.Frame();
        }
        Assert.True(bar.ActiveSelf, "not shown at two seconds");
    }

    [Fact]
    public void The_catalogues_timing_lines_are_exactly_two_seconds_apart()
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", scene =>
        {
            var vehicle = scene.CreateObject("Vehicle");
            vehicle.SetActive(false);
            scene.CreateObject("Catalogue").AddComponent<animallist>().animal = new[] { vehicle };
        }));
        flow.StartFlow();
        flow.Seconds(3);

        // Single makes a missing or repeated line fail the test; what follows the prefix is parsed
        // as the time.
        float At(string prefix) => float.Parse(flow.Log.Texts().Single(t => t.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..], CultureInfo.InvariantCulture);
        var started = At("Started Coroutine at timestamp : ");
        var finished = At("Finished Coroutine at timestamp : ");

        Assert.Equal(2f, finished - started, 4);
    }
}
