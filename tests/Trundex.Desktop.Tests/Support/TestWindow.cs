using Trundex.Desktop.Capture;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;
using Trundex.Testing;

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
        Driver = new TestDriver(new DriverOptions { DataDir = dataDir ?? _folder.Path, AppServices = true }, new SceneDefinition("test", build));
        Window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, Hidden = true });
        Presenter = new RaylibPresenter(Runtime.Log);
        Driver.Resize(Window.Width, Window.Height);
        Driver.Start();
    }

    public TestDriver Driver { get; }

    public Runtime Runtime => Driver.Runtime;

    public DesktopWindow Window { get; }

    public RaylibPresenter Presenter { get; }

    public MemoryLogSink Logs => Driver.Log;

    public string Folder => _folder.Path;

    /// <summary>Runs one frame and returns it as the app's screenshot path writes it: read back at its end, a PNG file written on the worker.</summary>
    public CapturedFrame Frame()
    {
        var path = _folder.File($"frame-{++_shots}.png");
        string? error = "not written";
        Runtime.Capture.Request(path, e => error = e);
        Runtime.Frame(1f / 60f, null, Presenter);
        Presenter.FinishCaptures(TimeSpan.FromSeconds(30));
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
