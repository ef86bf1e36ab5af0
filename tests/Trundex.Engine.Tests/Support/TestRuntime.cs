using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;

namespace Trundex.Engine.Tests.Support;

/// <summary>
/// A headless runtime for tests: a build list made from lambdas, a memory log attached, and frame
/// helpers on the manual clock. <see cref="Start"/> runs no start-up hooks (it scans no assembly).
/// </summary>
public sealed class TestRuntime
{
    /// <summary>The frame length the helpers use unless told otherwise.</summary>
    public const float Step = 1f / 60f;

    public TestRuntime(params SceneDefinition[] scenes)
    {
        var buildList = new BuildList();
        foreach (var scene in scenes) buildList.Add(scene);
        var log = new Log();
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions { Log = log, BuildList = buildList });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>A started runtime with one scene, "Main".</summary>
    public static TestRuntime Started(Action<Scene> build) =>
        new TestRuntime(new SceneDefinition("Main", build)).Start();

    /// <summary>A started runtime with two scenes, "First" (build index 0, loaded) and "Second".</summary>
    public static TestRuntime Started(Action<Scene> first, Action<Scene> second) =>
        new TestRuntime(new SceneDefinition("First", first), new SceneDefinition("Second", second)).Start();

    /// <summary>Loads build index 0, or the named scene, without running any start-up hook.</summary>
    public TestRuntime Start(string? firstScene = null)
    {
        Runtime.Start(Array.Empty<Assembly>(), firstScene);
        return this;
    }

    public void Frame(float delta = Step, InputFrame? input = null) => Runtime.Frame(delta, input);

    public void Frames(int count, float delta = Step)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(delta);
    }

    /// <summary>The active object with this name; fails the test when there is none.</summary>
    public SceneObject Get(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public IReadOnlyList<string> Errors => Log.Texts(LogLevel.Error).ToList();
}
