using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Platform.Capture;
using Trundex.Platform.Share;

namespace Trundex.App.Tests.Capture;

/// <summary>The app started in the AR scene, its frames ended by a <see cref="CaptureScreen"/>, pictures read in place.</summary>
public sealed class CaptureScene : IDisposable
{
    public const float Step = 1f / 60f;

    public CaptureScene()
    {
        App = new AppHarness(SceneNames.Ar);
        App.RunUntilScene(SceneNames.Ar);
        // The start hint lies over the controls until it is tapped.
        App.Play("tap \"Location\"\nframes 2");
        // Past the catalogue's own start-up routine, which logs lines of the same wording.
        App.Frames(130);
        Runtime.Services.Get<PictureLoader>().RunInBackground = work => work();
        App.Log.Clear();
    }

    public AppHarness App { get; }

    public Runtime Runtime => App.Runtime;

    public CaptureScreen Screen { get; } = new();

    public RecordingLauncher Launcher => App.ShareLauncher;

    public string ScreenshotPath => App.DataDir + "/Screenshot.png";

    public bool IsActive(string name) => Runtime.Find(name) is not null;

    public void Frame(InputFrame? input = null) => Runtime.Frame(Step, input, Screen);

    public void RunFor(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) Frame();
    }

    /// <summary>A tap on the middle of the named UI element; returns the game time of that frame.</summary>
    public float Tap(string name)
    {
        var rect = Runtime.EventSystem.FindUiRect(name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        var r = rect.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frame(new InputFrame().Add(InputEvent.Down(centre)).Add(InputEvent.Up(centre)));
        return Runtime.Clock.Time;
    }

    public void Dispose() => App.Dispose();

    public sealed class RecordingLauncher : IShareLauncher
    {
        public List<(string Program, string[] Arguments)> Started { get; } = new();

        public Task<int> Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null)
        {
            Started.Add((fileName, arguments.ToArray()));
            return Task.FromResult(0);
        }
    }
}
