/*
 * Checks the order in which a starting runtime does its work: hooks first, then the optional
 * preparation, then the first scene. The hook and the Arrival component both write to a Probe
 * registered as a service of their runtime, so the order of its entries is the order of events.
 * Make builds a new runtime with its own probe, log and two scenes for each test.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;

namespace Trundex.Engine.Tests.Platform;

public sealed class BeforeFirstSceneTests
{
    /// <summary>What the hook and the first scene saw; a runtime that has none is left alone by the hook.</summary>
    private sealed class Probe
    {
        public List<string> Calls { get; } = new();
    }

    private sealed class Arrival : Component
    {
        protected internal override void OnCreated() => Runtime.Services.Get<Probe>().Calls.Add($"created in {Object.Scene.Name}");
    }

    /// <summary>
    /// Nothing here calls this method; Start finds it by its attribute in the assemblies it is
    /// given. The load count goes into the entry, so a hook that ran after a scene load would not
    /// match the expected 0.
    /// </summary>
    [BeforeFirstScene]
    private static void Hook(Runtime runtime) =>
        runtime.Services.Find<Probe>()?.Calls.Add($"hook, scenes loaded: {runtime.Scenes.LoadCount}");

    private static (Runtime Runtime, Probe Probe, MemoryLogSink Log) Make()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The order of the Add calls sets the build index: Intro gets 0 and Garage 1.
        var list = new BuildList()
            .Add(new SceneDefinition("Intro", s => s.CreateObject("Logo").AddComponent<Arrival>()))
            .Add(new SceneDefinition("Garage", s => s.CreateObject("Car").AddComponent<Arrival>()));
        var runtime = new Runtime(new RuntimeOptions { Log = log, BuildList = list });
        var probe = new Probe();
        // The probe must be registered before Start, because the hook and the first scene look it
        // up during that call.
        runtime.Services.Set(probe);
        return (runtime, probe, sink);
    }

    [Fact]
    public void Start_runs_a_private_hook_once_before_the_first_scene_and_loads_build_index_zero()
    {
        var (runtime, probe, log) = Make();
        var assembly = typeof(BeforeFirstSceneTests).Assembly;

        // The assembly is passed twice, yet its hook may run just once.
        runtime.Start(new[] { assembly, assembly });
        runtime.Frame(1f / 60f);

        Assert.Equal(new[] { "hook, scenes loaded: 0", "created in Intro" }, probe.Calls);
        Assert.Equal(0, runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Throws<InvalidOperationException>(() => runtime.Start(new[] { assembly }));
        // The refused second Start must not have run the hook again, so there is still one hook
        // entry.
        Assert.Single(probe.Calls, c => c.StartsWith("hook"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Start_loads_the_named_first_scene_instead()
    {
        var (runtime, probe, _) = Make();

        runtime.Start(new[] { typeof(BeforeFirstSceneTests).Assembly }, "Garage");

        Assert.Equal(new[] { "hook, scenes loaded: 0", "created in Garage" }, probe.Calls);
        Assert.Equal(1, runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_preparation_after_the_hooks_runs_after_every_hook_and_before_the_first_scene()
    {
        var (runtime, probe, _) = Make();

        runtime.Start(new[] { typeof(BeforeFirstSceneTests).Assembly }, "Garage", () => probe.Calls.Add("prepared"));

        Assert.Equal(new[] { "hook, scenes loaded: 0", "prepared", "created in Garage" }, probe.Calls);
    }
}
