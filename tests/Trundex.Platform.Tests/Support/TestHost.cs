using System.Numerics;
using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// A started headless runtime on the manual clock, its log kept in memory (emptied after start-up),
/// with helpers to step frames and tap the screen.
/// </summary>
public sealed class TestHost
{
    public const float Step = 1f / 60f;

    public TestHost(Action<Scene> build, RuntimePlatform platform = RuntimePlatform.Desktop, IUrlOpener? opener = null, Action<Scene>? second = null)
    {
        var log = new Log();
        log.AddSink(Log);
        var buildList = new BuildList().Add(new SceneDefinition("first", build));
        if (second is not null) buildList.Add(new SceneDefinition("second", second));
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = buildList,
            Application = new ApplicationOptions { Platform = platform, UrlOpener = opener },
        });
        TestServices.Register(Runtime);
        Runtime.Start(Array.Empty<Assembly>());
        Log.Clear();
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public void Frame(InputFrame? input = null) => Runtime.Frame(Step, input);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Presses and releases the first finger at the point within one frame.</summary>
    public void Tap(Vector2 point) => Frame(new InputFrame().Add(InputEvent.Down(point)).Add(InputEvent.Up(point)));

    public void LoadScene(string name)
    {
        Runtime.Scenes.Load(name);
        Frame();
    }
}
