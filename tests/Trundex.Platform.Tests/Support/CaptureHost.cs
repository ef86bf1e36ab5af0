using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Platform.Capture;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// A headless runtime with its data folder in a temporary folder and a stand-in screen: at the end
/// of each frame it writes the picture it is given for every capture asked for (atomically, as the
/// window does) and reports back on the main thread in the next frame. Pictures are read in place.
/// </summary>
public sealed class CaptureHost : IDisposable
{
    public const float Step = 1f / 60f;

    public CaptureHost(Action<Scene>? build = null)
    {
        DataDir = Directory.CreateTempSubdirectory("trundex-capture-").FullName;
        var log = new Log();
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = new BuildList().Add(new SceneDefinition("first", build ?? (_ => { }))),
            Application = new ApplicationOptions { PersistentDataPath = DataDir, StreamingAssetsPath = Path.Combine(DataDir, "assets") },
        });
        Screen = new FakeScreen();
        TestServices.Register(Runtime);
        Runtime.Start(Array.Empty<Assembly>());
        Runtime.Services.Get<PictureLoader>().RunInBackground = work => work();
        Log.Clear();
    }

    public string DataDir { get; }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public FakeScreen Screen { get; }

    public string File(string name) => Path.Combine(DataDir, name);

    public void Frame(Engine.Input.InputFrame? input = null) => Runtime.Frame(Step, input, Screen);

    /// <summary>Presses and releases the first finger on the middle of the named UI element, within one frame.</summary>
    public void Tap(string name)
    {
        var rect = Runtime.EventSystem.FindUiRect(name) ?? throw new InvalidOperationException($"No UI element named '{name}' is on screen.");
        var centre = new System.Numerics.Vector2(rect.ScreenRect.X + rect.ScreenRect.Width / 2, rect.ScreenRect.Y + rect.ScreenRect.Height / 2);
        Frame(new Engine.Input.InputFrame().Add(Engine.Input.InputEvent.Down(centre)).Add(Engine.Input.InputEvent.Up(centre)));
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class FakeScreen : IFramePresenter
    {
        private readonly List<ScreenCaptureRequest> _requests = new();

        /// <summary>The PNG a capture writes; null fails captures with <see cref="FailWith"/>.</summary>
        public byte[]? Picture { get; set; } = PngFixture.Gradient(6, 4);

        public string FailWith { get; set; } = "No space left on device";

        /// <summary>The frame count at the end of each frame that captured, one entry per request.</summary>
        public List<(int Frame, string Path)> Captures { get; } = new();

        public void DrawWorld(Runtime runtime) { }

        public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) { }

        public void EndOfFrame(Runtime runtime)
        {
            if (!runtime.Capture.TryTakeAll(_requests)) return;
            foreach (var request in _requests)
            {
                Captures.Add((runtime.Clock.FrameCount, request.Path));
                string? error = FailWith;
                if (Picture is { } png)
                {
                    var temp = request.Path + ".tmp";
                    System.IO.File.WriteAllBytes(temp, png);
                    System.IO.File.Move(temp, request.Path, overwrite: true);
                    error = null;
                }
                else runtime.Log.Warning($"Screen capture to {request.Path} failed: {error}");
                var completed = request.Completed;
                runtime.MainThread.Post(() => completed?.Invoke(error));
            }
            _requests.Clear();
        }
    }
}
