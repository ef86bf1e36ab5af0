/*
 * Runs scenes built by a test on a headless runtime, one fixed step at a time. The constructors
 * all end in the one that takes the settings, the editor flag and the scenes; it builds the
 * runtime and registers the services but loads nothing. A test must therefore call Start before it
 * looks up objects, then drive time with Frame, Frames, Seconds or Key. Log output is collected in
 * memory, and Errors reads it back.
 */
using System.Reflection;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;

namespace Trundex.App.Tests.Support;

/// <summary>
/// A headless runtime with scenes made by the test and, kept across loads, the object "manager"
/// as the app has it. Frames are 1/60 s on the manual clock.
/// </summary>
public sealed class FlowRuntime
{
    public const float Step = 1f / 60f;

    public FlowRuntime(params SceneDefinition[] scenes) : this(new MemorySettingsBackend(), scenes) { }

    public FlowRuntime(SceneDefinition scene, bool editor) : this(new MemorySettingsBackend(), editor, scene) { }

    public FlowRuntime(ISettingsBackend settings, params SceneDefinition[] scenes) : this(settings, false, scenes) { }

    public FlowRuntime(ISettingsBackend settings, bool editor, params SceneDefinition[] scenes)
    {
        var list = new BuildList();
        foreach (var s in scenes) list.Add(s);
        var log = new Log();
        // Attached before the runtime exists, so that anything logged while it is being
        // constructed is kept too.
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = list,
            SettingsBackend = settings,
            Application = new ApplicationOptions { Platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Desktop },
        });
        // Must come before Start, so that components created with the first scene find their
        // services.
        TestServices.Register(Runtime);
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public FlowRuntime Start(string? firstScene = null, bool withManager = true)
    {
        Runtime.Start(Array.Empty<Assembly>(), firstScene, () =>
        {
            // Placed in the persistent scene, which is what keeps the object across scene loads.
            if (withManager) Runtime.CreateObject(manageer.ObjectName, Runtime.Scenes.Persistent).AddComponent<manageer>();
        });
        Frame();
        return this;
    }

    /// <summary>
    /// Throws when Start was called with withManager false and nothing else made the object,
    /// because Get throws for an unknown name.
    /// </summary>
    public manageer Manager => Get(manageer.ObjectName).GetComponent<manageer>()!;

    public void Frame(InputFrame? input = null) => Runtime.Frame(Step, input);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.01 s is 0.6 of a step and
    /// runs one frame; 0 runs none.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    public SceneObject Get(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public T Get<T>(string name) where T : class => Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public IReadOnlyList<string> Errors => Log.Texts(LogLevel.Error).ToList();

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(KeyCode key)
    {
        // Press and release go into separate frames, so the key is seen held at the end of the
        // first.
        Frame(new InputFrame().Add(InputEvent.Pressed(key)));
        Frame(new InputFrame().Add(InputEvent.Released(key)));
    }
}
