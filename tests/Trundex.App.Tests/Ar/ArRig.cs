/*
 * Sets up a small scene with a camera and a canvas, adds what the test builds, and runs one frame
 * before the constructor returns. Tests then drive time and input themselves through Frame, Frames
 * and Tap, each of which goes through Runtime.Frame with an explicit length. Panel, Centre and Get
 * create or find objects by name for the test to act on.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking;
using Trundex.Testing;

namespace Trundex.App.Tests.Ar;

/// <summary>
/// A headless runtime on the manual clock for the AR components: a counting tracker layer, a main
/// camera at (0, 1, 5) looking at the origin, a 540 x 960 screen, a canvas, and whatever the test builds.
/// </summary>
public sealed class ArRig
{
    public const float Step = 1f / 60f;

    public ArRig(Action<Scene, ArRig> build, float firstFrame = Step)
    {
        Driver = new TestDriver(new DriverOptions { AppServices = true }, new SceneDefinition("AR test", s => Build(s, build)));
        Driver.Start(null, () => ArTracker.Instance(Runtime).SetPlatformLayer(Layer));
        // The test starts with one frame already run; firstFrame sets that frame's length only.
        Frame(seconds: firstFrame);
    }

    public TestDriver Driver { get; }

    public Runtime Runtime => Driver.Runtime;

    public MemoryLogSink Log => Driver.Log;

    public CountingArLayer Layer { get; } = new();

    public Camera Camera { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>
    /// Copied from the log at each read, so a list taken earlier does not show later errors.
    /// </summary>
    public IReadOnlyList<string> Errors => Log.Texts(LogLevel.Error).ToList();

    private void Build(Scene scene, Action<Scene, ArRig> build)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        Camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, 5);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<ArComponent>();
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas = canvasObject.AddComponent<Canvas>();
        // Comes last so that the test's callback can already use Camera and Canvas, which are null
        // until this method sets them.
        build(scene, this);
    }

    public void Frame(InputFrame? input = null, float seconds = Step) => Runtime.Frame(seconds, input);

    public void Frames(int count, float seconds = Step)
    {
        for (var i = 0; i < count; i++) Frame(null, seconds);
    }

    /// <summary>
    /// Press and release arrive in the same frame, so one call is a whole tap and no frame passes
    /// with the finger held.
    /// </summary>
    public void Tap(Vector2 at) => Frame(new InputFrame().Add(InputEvent.Down(at)).Add(InputEvent.Up(at)));

    public void Tap(string uiObject) => Tap(Centre(uiObject));

    public Vector2 Centre(string uiObject)
    {
        // An unknown name throws, so a mistyped one fails the test here instead of tapping
        // elsewhere.
        var rect = Runtime.EventSystem.FindUiRect(uiObject) ?? throw new InvalidOperationException($"No UI element '{uiObject}'.");
        return rect.ScreenRect.Center;
    }

    /// <summary>A UI element with an image at a rectangle of the canvas, in its 1080 x 1920 units from the top left.</summary>
    public Image Panel(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        // With anchors and pivot all at zero, x and y place the element's corner, not its centre:
        // x 100 and width 300 span 100 to 400.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return obj.AddComponent<Image>();
    }

    public SceneObject Get(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");
}
