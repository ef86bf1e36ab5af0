using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Engine.Logging;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// Random taps, drags and key presses (Escape among them) across the menu and the AR scene in the
/// headless host, timing every frame. Passes when no component failed and no frame took longer
/// than the limit. A quit on the exit panel ends a run; the next run starts from the opening.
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

        while (done < actions && faults.Count == 0)
        {
            runs++;
            // Links and share programs are recorded, never started: no browser or mail program from a benchmark.
            using var driver = TestDriver.App(new AppDriverOptions { Scene = runs == 1 ? SceneNames.Menu : null });
            var log = driver.Log;
            var runtime = driver.Runtime;
            var host = driver.Host;
            for (var i = 0; i < 1200 && runtime.Scenes.ActiveScene.Name != SceneNames.Menu; i++) { host.Step(); Thread.Sleep(0); }

            while (done < actions && !runtime.App.QuitRequested && faults.Count == 0)
            {
                done++;
                foreach (var frame in input.NextAction(runtime))
                {
                    clock.Restart();
                    host.Step(frame);
                    frameTimes.Add(clock.Elapsed.TotalMilliseconds);
                    if (runtime.App.QuitRequested) break;
                }
                scenes.Add(runtime.Scenes.ActiveScene.Name);
                faults.AddRange(log.Texts(LogLevel.Error).Select(e => $"action {done}: {e}"));
            }
        }

        frameTimes.Sort();
        double At(double q) => frameTimes.Count == 0 ? 0 : frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
        var max = frameTimes.Count == 0 ? 0 : frameTimes[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {done} actions, {frameTimes.Count} frames, {runs} run(s); scenes: {string.Join(", ", scenes)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame ms: median {At(0.5):0.000}, p99 {At(0.99):0.000}, max {max:0.0} (limit {FrameLimitMs})"));
        foreach (var fault in faults.Take(5)) Console.WriteLine("  FAULT " + fault);
        var passed = faults.Count == 0 && max <= FrameLimitMs;
        Console.WriteLine(passed ? "  PASS" : $"  FAIL (seed {seed})");
        return passed;
    }
}
