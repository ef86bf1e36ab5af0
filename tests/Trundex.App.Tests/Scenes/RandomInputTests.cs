using System.Diagnostics;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Xunit.Abstractions;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>
/// Ten thousand random taps, drags and key presses across the app's scenes: nothing they do may
/// make a component fail. A quit chosen on the exit panel, or the run's length, ends that run; the
/// next run starts again from the opening, as a person would see it, and goes on to the next
/// scene of the build list. The seed is fixed and printed; another one is tried with
/// TRUNDEX_FUZZ_SEED=... dotnet test --filter RandomInputTests. (The longest frame is
/// printed too; the frame-time goal is checked by the benchmark's random-input run.)
/// </summary>
public class RandomInputTests(ITestOutputHelper output)
{
    [Fact]
    public void Ten_thousand_random_inputs_cause_no_fault()
    {
        var seed = FuzzSeed.Get(20261225);
        output.WriteLine($"Random input seed: {seed} (replay with TRUNDEX_FUZZ_SEED={seed})");
        var input = new RandomInput(seed);
        const int actions = 10_000;
        var runs = 0;
        var done = 0;
        var scenesSeen = new HashSet<string>();
        var longest = TimeSpan.Zero;
        var clock = new Stopwatch();

        while (done < actions)
        {
            runs++;
            using var app = TestDriver.App(runs == 1 ? SceneNames.Menu : null);
            if (runs > 1)
            {
                // Every later run in the next scene of the build list, so the feature scenes get runs too.
                var start = RandomInput.StartScene(app.Runtime.Scenes.BuildList, runs);
                app.RunUntilScene(SceneNames.Menu);
                app.Runtime.Scenes.Load(start);
                app.RunUntilScene(start);
            }
            var runEnd = done + RandomInput.RunLength(app.Runtime.Scenes.BuildList, actions);
            while (done < actions && done < runEnd && !app.Runtime.App.QuitRequested)
            {
                done++;
                foreach (var frame in input.NextAction(app.Runtime))
                {
                    clock.Restart();
                    app.Host.Step(frame);
                    if (clock.Elapsed > longest) longest = clock.Elapsed;
                    if (app.Runtime.App.QuitRequested) break;
                }
                scenesSeen.Add(app.SceneName);
                if (app.Errors.Count > 0) Assert.Fail($"Seed {seed}, action {done}, scene '{app.SceneName}': {app.Errors[0]}");
            }
        }

        output.WriteLine($"{actions} actions over {runs} run(s); scenes: {string.Join(", ", scenesSeen)}; longest frame {longest.TotalMilliseconds:0.0} ms");
        Assert.Contains(SceneNames.Menu, scenesSeen);
        Assert.Contains(SceneNames.Ar, scenesSeen);
    }
}
