using Trundex.App.Hosting;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Platform.Share;

namespace Trundex.App.Tests.Support;

/// <summary>
/// The whole app in the headless host, set up as the desktop sets it up, with its data in a
/// temporary folder and input given as script steps.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public AppHarness(string? scene = null, ISettingsBackend? settings = null, int width = 540, int height = 960)
    {
        DataDir = Directory.CreateTempSubdirectory("trundex-test-").FullName;
        Options = new AppHostOptions { DataDir = DataDir, ConsoleLog = false, Width = width, Height = height };
        Settings = settings ?? new MemorySettingsBackend();
        Runtime = TrundexApp.CreateRuntime(Options, Settings, Log);
        Host = new HeadlessHost(Runtime);
        Links = new RecordingUrlOpener();
        Runtime.App.UrlOpener = Links;
        Runtime.Services.Set(new ShareTargets(Runtime, ShareLauncher, Array.Empty<string>(), wayland: false)); // no real clipboard or mail program
        TrundexApp.Start(Runtime, scene, Options.Links);
    }

    public string DataDir { get; }
    public AppHostOptions Options { get; }
    public ISettingsBackend Settings { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingUrlOpener Links { get; }
    public Capture.CaptureScene.RecordingLauncher ShareLauncher { get; } = new();

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public IReadOnlyList<string> Errors => Log.Texts(LogLevel.Error).ToList();

    /// <summary>Plays script lines (the same language as --script) to their end.</summary>
    public void Play(string script)
    {
        var player = new ScriptPlayer(Script.Parse(script), Runtime, TrundexApp.DataFolderOf(DataDir));
        while (!player.IsFinished && !Runtime.App.QuitRequested) Host.Step(player);
    }

    /// <summary>Runs frames until the condition holds; fails after the given seconds of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 30, string? what = null)
    {
        // Game time, not frames: frames that wait for a video's picture last no game time.
        var until = Runtime.Clock.Time + seconds;
        var realLimit = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; Runtime.Clock.Time < until && realLimit.Elapsed < TimeSpan.FromSeconds(60 + seconds); i++)
        {
            if (condition()) return;
            if (Runtime.Scenes.IsLoadingInBackground)
            {
                // The scene is prepared on a worker: hold game time, as a script does, so that a
                // busy machine does not use up the budget before the scene arrives.
                Thread.Sleep(1);
                Runtime.Frame(0f);
                continue;
            }
            Host.Step();
            if (i % 30 == 0) Thread.Sleep(1);
        }
        if (!condition()) throw new TimeoutException($"Still waiting for {what ?? "the condition"} after {seconds} s of game time; scene '{SceneName}'. Errors: {string.Join(" | ", Errors)}");
    }

    public void RunUntilScene(string name, float seconds = 30) => RunUntil(() => SceneName == name, seconds, $"scene '{name}'");

    public void Frames(int count) => Host.Steps(count);

    public SceneObject Get(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in '{SceneName}'.");

    public T Get<T>(string name) where T : class => Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public bool IsOnScreen(string name) => Runtime.EventSystem.FindUiRect(name) is { } r && r.ScreenRect.Width > 0;

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
