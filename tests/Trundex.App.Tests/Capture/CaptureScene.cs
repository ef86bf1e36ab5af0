using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Testing;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.App.Tests.Capture;

/// <summary>The app started in the AR scene, its frames ended by a <see cref="CaptureScreen"/>, pictures read in place.</summary>
public sealed class CaptureScene : IDisposable
{
    public const float Step = TestDriver.Step;

    public CaptureScene()
    {
        App = TestDriver.App(SceneNames.Ar);
        App.RunUntilScene(SceneNames.Ar);
        // The start hint lies over the controls until it is tapped.
        App.Play("tap \"Location\"\nframes 2");
        // Past the catalogue's own start-up routine, which logs lines of the same wording.
        App.Frames(130);
        App.LoadPicturesInPlace();
        App.Log.Clear();
        App.Presenter = Screen;
    }

    public TestDriver App { get; }

    public Runtime Runtime => App.Runtime;

    /// <summary>The screen notes whether the logo, the two tool buttons, the capture button and the driving controls were active at each capture.</summary>
    public CaptureScreen Screen { get; } = new(PngFixture.Grey(9, 16), "quorblix_icon", "animbuton", "cantrolbuton", "Capture", "Driving Controls", "forward", "Steering Wheel", "Speed");

    public RecordingShareLauncher Launcher => App.ShareLauncher;

    public string ScreenshotPath => App.DataDir + "/Screenshot.png";

    public bool IsActive(string name) => App.IsActive(name);

    public void Frame(InputFrame? input = null) => App.Frame(input);

    public void RunFor(float seconds) => App.RunFor(seconds);

    /// <summary>A tap on the middle of the named UI element; returns the game time of that frame.</summary>
    public float Tap(string name) => App.Tap(name);

    public void Dispose() => App.Dispose();
}
