using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Engine.Logging;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// Random taps, drags and key presses (Escape among them) across every scene in the headless host,
/// timing every frame. Passes when no component failed and no frame took longer than the limit.
/// The first run starts in the menu; a quit on the exit panel or the run's length ends a run, and the next one starts
/// from the opening and goes on to the next scene of the build list (<see cref="RandomInput.StartScene"/>).
/// </summary>
internal static class RandomInputBench
{
    public const double FrameLimitMs = 700;

    public static bool Run(int actions, int? seedGiven)
    {
        var seed = seedGiven ?? Environment.TickCount;
        Console.WriteLine($"Random input: {actions} actions, seed {seed} (replay with --seed {seed})");
        var input = new RandomInput(seed);
        var frameTimes = new List<double>(actions * 6);
        var clock = new Stopwatch();
        var done = 0;
        var runs = 0;
        var faults = new List<string>();
        var scenes = new HashSet<string>();
        var slowest = (Ms: 0.0, Where: "");

        while (done < actions && faults.Count == 0)
        {
            runs++;
            // Later runs come through the opening and its loading screen, as a person would, then go to their scene.
            // Links and share programs are recorded, never started: no browser or mail program from a benchmark.
            using var driver = TestDriver.App(new AppDriverOptions { Scene = runs == 1 ? SceneNames.Menu : null });
            var log = driver.Log;
            var runtime = driver.Runtime;
            var host = driver.Host;
            // Until the menu, however long a busy machine takes to prepare the content behind the loading screen.
            driver.RunUntilScene(SceneNames.Menu);
            var start = RandomInput.StartScene(runtime.Scenes.BuildList, runs);
            if (start != SceneNames.Menu) runtime.Scenes.Load(start);
            driver.RunUntilScene(start);

            var runEnd = done + RandomInput.RunLength(runtime.Scenes.BuildList, actions);
            while (done < actions && done < runEnd && !runtime.App.QuitRequested && faults.Count == 0)
            {
                done++;
                foreach (var frame in input.NextAction(runtime))
                {
                    var before = runtime.Scenes.ActiveScene.Name;
                    clock.Restart();
                    host.Step(frame);
                    var ms = clock.Elapsed.TotalMilliseconds;
                    frameTimes.Add(ms);
                    if (ms > slowest.Ms) slowest = (ms, before == runtime.Scenes.ActiveScene.Name ? $"in '{before}'" : $"from '{before}' to '{runtime.Scenes.ActiveScene.Name}'");
                    if (runtime.App.QuitRequested) break;
                }
                scenes.Add(runtime.Scenes.ActiveScene.Name);
                faults.AddRange(log.Texts(LogLevel.Error).Select(e => $"action {done}, scene '{runtime.Scenes.ActiveScene.Name}': {e}"));
            }
        }

        frameTimes.Sort();
        double At(double q) => frameTimes.Count == 0 ? 0 : frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
        var max = frameTimes.Count == 0 ? 0 : frameTimes[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {done} actions, {frameTimes.Count} frames, {runs} run(s); scenes: {string.Join(", ", scenes)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame ms: median {At(0.5):0.000}, p99 {At(0.99):0.000}, max {max:0.0} (limit {FrameLimitMs}), {slowest.Where}"));
        foreach (var fault in faults.Take(5)) Console.WriteLine("  FAULT " + fault);
        var passed = faults.Count == 0 && max <= FrameLimitMs;
        Console.WriteLine(passed ? "  PASS" : $"  FAIL (seed {seed})");
        return passed;
    }
}
