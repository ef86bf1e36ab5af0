/*
 * Runs the engine by hand for UI tests, without a window or a real clock. The constructor sizes
 * the screen and starts a runtime whose only scene comes from the build callback, which can use
 * the static builders to make its elements. After that time passes only when a test calls Frame or
 * Tap, while RaycastAt queries the event system directly between frames.
 */
using System.Numerics;
using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.Engine.Tests.Ui;

/// <summary>A headless runtime with one scene built from code, and small builders for UI trees.</summary>
internal sealed class UiHost
{
    /// <summary>
    /// One frame object serves all calls, so Frame clears it first; otherwise old events would be
    /// delivered again.
    /// </summary>
    private readonly InputFrame _input = new();

    public UiHost(Action<Scene> build, int width = 1080, int height = 1920)
    {
        var log = new Log();
        // The sink is attached before the runtime is created, so messages logged during start-up
        // are kept too.
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions { Log = log, BuildList = new BuildList().Add(new SceneDefinition("ui", build)) });
        // Set before Start, so that nothing started there sees another size.
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.Start(Array.Empty<Assembly>());
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public EventSystem Events => Runtime.EventSystem;

    /// <summary>
    /// Only stores the new size; work that the engine does per frame waits for the next Frame call.
    /// </summary>
    public void Resize(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
    }

    public void Frame(params InputEvent[] events)
    {
        _input.Clear();
        foreach (var e in events) _input.Add(e);
        // A fixed step of a sixtieth of a second keeps results independent of how fast the test
        // runs.
        Runtime.Frame(1 / 60f, _input);
    }

    /// <summary>
    /// Press and release go into separate frames under the same pointer id, so a tap advances time
    /// by two steps.
    /// </summary>
    public void Tap(Vector2 at, int pointer = 0)
    {
        Frame(InputEvent.Down(at, pointer));
        Frame(InputEvent.Up(at, pointer));
    }

    public List<RaycastResult> RaycastAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { Position = point }, results);
        return results;
    }

    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element placed by its top-left corner, in canvas units from the parent's top-left corner.</summary>
    public static RectTransform Rect(Component parent, string name, float x, float y, float width, float height)
    {
        // The new object joins the parent's own runtime, so the parent must already belong to one.
        var obj = parent.Runtime.CreateObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
    }

    public static Image Panel(Component parent, string name, float x, float y, float width, float height)
    {
        var rt = Rect(parent, name, x, y, width, height);
        return rt.Object.AddComponent<Image>();
    }

    public static Button Button(Component parent, string name, float x, float y, float width, float height)
    {
        var image = Panel(parent, name, x, y, width, height);
        return image.Object.AddComponent<Button>();
    }
}
