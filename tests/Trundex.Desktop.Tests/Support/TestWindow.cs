using Trundex.App.Hosting;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;
using Trundex.Platform.Share;

namespace Trundex.Desktop.Tests.Support;

/// <summary>A hidden 540 x 960 window with a presenter and a runtime that has loaded one scene built by the test.</summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private readonly TempFolder _folder = new();
    private int _shots;

    /// <param name="dataDir">The runtime's data folder; by default the window's own temporary folder.</param>
    public TestWindow(Action<Scene> build, string? dataDir = null)
    {
        Logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(Logs);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = new BuildList().Add(new SceneDefinition("test", build)),
            Application = new Engine.Platform.ApplicationOptions { PersistentDataPath = dataDir ?? _folder.Path },
        });
        // The app's own root, with share targets that start no program.
        AppServices.Register(Runtime, new AppHostOptions
        {
            DataDir = dataDir ?? _folder.Path,
            ConsoleLog = false,
            ConfigureServices = r => r.Services.Set(new ShareTargets(r, new NoShareLauncher(), Array.Empty<string>(), wayland: false)),
        });
        Window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, Hidden = true });
        Presenter = new RaylibPresenter(log);
        Runtime.Screen.Width = Window.Width;
        Runtime.Screen.Height = Window.Height;
        Runtime.Start(Array.Empty<System.Reflection.Assembly>());
    }

    public Runtime Runtime { get; }

    public DesktopWindow Window { get; }

    public RaylibPresenter Presenter { get; }

    public MemoryLogSink Logs { get; }

    public string Folder => _folder.Path;

    /// <summary>Runs one frame and returns it as written to a PNG file at its end.</summary>
    public CapturedFrame Frame()
    {
        var path = _folder.File($"frame-{++_shots}.png");
        string? error = "not written";
        Presenter.CaptureAtEndOfFrame(path, e => error = e);
        Runtime.Frame(1f / 60f, null, Presenter);
        Assert.Null(error);
        return PngEncoder.Decode(File.ReadAllBytes(path));
    }

    public void Dispose()
    {
        Presenter.Dispose();
        Window.Dispose();
        _folder.Dispose();
    }
}
