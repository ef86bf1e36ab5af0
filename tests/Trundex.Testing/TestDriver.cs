using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;
using Trundex.Engine.Ui;
using Trundex.Platform.Capture;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.Testing;

/// <summary>
/// Drives a headless runtime for a test or a benchmark: either the whole app as the desktop sets it
/// up (<see cref="App(AppDriverOptions)"/>: its data in a temporary folder, links and share programs recorded instead of
/// started) or scenes built by the test. Frames are 1/60 s on the manual clock unless given another
/// length; input is given as taps, drags, keys or script steps; the log is kept in memory.
/// </summary>
public sealed class TestDriver : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly InputFrame _events = new();
    private readonly TempFolder? _folder;
    private readonly bool _app;
    private readonly string? _dataDir;
    private readonly AppHostOptions? _options;
    private readonly AppDriverOptions? _appOptions;

    /// <summary>A runtime with these scenes, not started yet (see <see cref="Start"/>).</summary>
    public TestDriver(params SceneDefinition[] scenes) : this(new DriverOptions(), scenes) { }

    public TestDriver(DriverOptions options, params SceneDefinition[] scenes)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataFolder) _folder = new TempFolder("trundex-driver-");
        _dataDir = options.DataDir ?? _folder?.Path;
        var buildList = new BuildList();
        foreach (var scene in scenes) buildList.Add(scene);
        var log = new Log();
        log.AddSink(Log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = buildList,
            SettingsBackend = options.Settings,
            Application = (_dataDir, _folder) switch
            {
                (null, _) => new ApplicationOptions { Platform = options.Platform, UrlOpener = options.UrlOpener },
                (_, null) => new ApplicationOptions { Platform = options.Platform, UrlOpener = options.UrlOpener, PersistentDataPath = _dataDir },
                _ => new ApplicationOptions
                {
                    Platform = options.Platform,
                    UrlOpener = options.UrlOpener,
                    PersistentDataPath = _dataDir,
                    StreamingAssetsPath = System.IO.Path.Combine(_dataDir, "assets"),
                },
            },
        });
        if (options.Screen is { } size) Resize(size.Width, size.Height);
        if (options.AppServices) TestServices.Register(Runtime, _dataDir, ShareLauncher);
        Presenter = options.Presenter;
        Host = new HeadlessHost(Runtime);
    }

    private TestDriver(AppDriverOptions options)
    {
        _app = true;
        _appOptions = options;
        _folder = new TempFolder("trundex-test-");
        _dataDir = _folder.Path;
        _options = new AppHostOptions
        {
            DataDir = _dataDir,
            ConsoleLog = false,
            Width = options.Width,
            Height = options.Height,
            Links = options.Links,
            ConfigureServices = r => TestServices.InstallShareFakes(r, ShareLauncher), // no real clipboard or mail program
        };
        var sinks = options.KeepLog ? options.Sinks.Prepend(Log) : options.Sinks;
        Runtime = TrundexApp.CreateRuntime(_options, options.Settings ?? new MemorySettingsBackend(), sinks.ToArray());
        Host = new HeadlessHost(Runtime);
        Runtime.App.UrlOpener = Links;
        Presenter = options.Presenter;
        if (options.Start) StartApp();
    }

    /// <summary>
    /// The whole app, started (in <paramref name="scene"/> when given, after the start-up hooks), with its
    /// data in a temporary folder; links go to <see cref="Links"/>, share programs to <see cref="ShareLauncher"/>.
    /// </summary>
    public static TestDriver App(string? scene = null, ISettingsBackend? settings = null, int width = 540, int height = 960) =>
        new(new AppDriverOptions { Scene = scene, Settings = settings, Width = width, Height = height });

    public static TestDriver App(AppDriverOptions options) => new(options);

    /// <summary>Runs the app's start-up hooks and loads its first scene (<see cref="App(AppDriverOptions)"/> with <see cref="AppDriverOptions.Start"/> off).</summary>
    public void StartApp() =>
        TrundexApp.Start(Runtime, (_appOptions ?? throw new InvalidOperationException("Only the app's driver starts the app.")).Scene, Options.Links);

    /// <summary>A started runtime with the scene "first" (and "second"), the lines of its start-up taken out of the log.</summary>
    public static TestDriver ForScene(Action<Scene> build, RuntimePlatform platform = RuntimePlatform.Desktop, IUrlOpener? opener = null, Action<Scene>? second = null)
    {
        var scenes = new List<SceneDefinition> { new("first", build) };
        if (second is not null) scenes.Add(new SceneDefinition("second", second));
        return new TestDriver(new DriverOptions { Platform = platform, UrlOpener = opener, AppServices = true }, scenes.ToArray()).StartQuietly();
    }

    /// <summary>A started runtime with one scene, "ui", on a screen of this size.</summary>
    public static TestDriver Ui(Action<Scene> build, int width = 1080, int height = 1920) =>
        new TestDriver(new DriverOptions { Screen = (width, height) }, new SceneDefinition("ui", build)).Start();

    /// <summary>
    /// A started runtime with the scene "first", a temporary data folder and a <see cref="CaptureScreen"/>
    /// ending its frames; pictures load in place; the lines of its start-up taken out of the log.
    /// </summary>
    public static TestDriver Capture(Action<Scene>? build = null)
    {
        var driver = new TestDriver(new DriverOptions { DataFolder = true, AppServices = true, Presenter = new CaptureScreen(PngFixture.Gradient(6, 4)) }, new SceneDefinition("first", build ?? (_ => { })));
        driver.Start();
        driver.LoadPicturesInPlace();
        driver.Log.Clear();
        return driver;
    }

    /// <summary>A runtime for the app's flow components with scenes made by the test (start it with <see cref="StartFlow"/>).</summary>
    public static TestDriver Flow(params SceneDefinition[] scenes) => Flow(new MemorySettingsBackend(), false, scenes);

    public static TestDriver Flow(SceneDefinition scene, bool editor) => Flow(new MemorySettingsBackend(), editor, scene);

    public static TestDriver Flow(ISettingsBackend settings, params SceneDefinition[] scenes) => Flow(settings, false, scenes);

    public static TestDriver Flow(ISettingsBackend settings, bool editor, params SceneDefinition[] scenes) =>
        new(new DriverOptions { Settings = settings, Platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Desktop, AppServices = true }, scenes);

    /// <summary>A started runtime with one scene, "Main".</summary>
    public static TestDriver Started(Action<Scene> build) => new TestDriver(new SceneDefinition("Main", build)).Start();

    /// <summary>A started runtime with two scenes, "First" (build index 0, loaded) and "Second".</summary>
    public static TestDriver Started(Action<Scene> first, Action<Scene> second) =>
        new TestDriver(new SceneDefinition("First", first), new SceneDefinition("Second", second)).Start();

    public Runtime Runtime { get; }

    /// <summary>Steps frames the way the headless app host does (no game time while the platform holds the clock).</summary>
    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The app's options (<see cref="App(AppDriverOptions)"/> only).</summary>
    public AppHostOptions Options => _options ?? throw new InvalidOperationException("Only the app's driver has the app's options.");

    /// <summary>The runtime's data folder (<see cref="App(AppDriverOptions)"/>, <see cref="Capture"/>, or one given in the options).</summary>
    public string DataDir => _dataDir ?? throw new InvalidOperationException("This driver has no data folder.");

    /// <summary>The links the app was asked to open (<see cref="App(AppDriverOptions)"/>).</summary>
    public RecordingUrlOpener Links { get; } = new();

    /// <summary>The share programs the app was asked to start (<see cref="App(AppDriverOptions)"/>).</summary>
    public RecordingShareLauncher ShareLauncher { get; } = new();

    /// <summary>Ends every frame the driver runs; null draws nothing.</summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>The stand-in screen ending the frames.</summary>
    public CaptureScreen Screen => Presenter as CaptureScreen ?? throw new InvalidOperationException("This driver's frames are not ended by a capture screen.");

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public IReadOnlyList<string> Errors => Log.Texts(LogLevel.Error).ToList();

    public EventSystem Events => Runtime.EventSystem;

    /// <summary>A file in the data folder.</summary>
    public string File(string name) => System.IO.Path.Combine(DataDir, name);

    /// <summary>Loads build index 0, or the named scene, after <paramref name="startUp"/> (in place of the start-up hooks, of which none run).</summary>
    public TestDriver Start(string? firstScene = null, Action? startUp = null)
    {
        Runtime.Start(Array.Empty<Assembly>(), firstScene, startUp);
        return this;
    }

    /// <summary>Starts as the app's flow needs it: with the persistent "manager" (unless told not to), then one frame.</summary>
    public TestDriver StartFlow(string? firstScene = null, bool withManager = true)
    {
        Start(firstScene, () =>
        {
            if (withManager) Runtime.CreateObject(manageer.ObjectName, Runtime.Scenes.Persistent).AddComponent<manageer>();
        });
        Frame();
        return this;
    }

    /// <summary>Starts the runtime and empties the log of what start-up wrote.</summary>
    public TestDriver StartQuietly(string? firstScene = null)
    {
        Start(firstScene);
        Log.Clear();
        return this;
    }

    public manageer Manager => Get<manageer>(manageer.ObjectName);

    public void Resize(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
    }

    public void Frame(InputFrame? input = null) => Runtime.Frame(Step, input, Presenter);

    public void Frame(float delta, InputFrame? input = null) => Runtime.Frame(delta, input, Presenter);

    /// <summary>One frame with these input events.</summary>
    public void Frame(params InputEvent[] events)
    {
        _events.Clear();
        foreach (var e in events) _events.Add(e);
        Runtime.Frame(Step, _events, Presenter);
    }

    /// <summary>Frames of <paramref name="delta"/>; the app's driver steps them as its host does (no game time while the platform holds the clock, no presenter).</summary>
    public void Frames(int count, float delta = Step)
    {
        if (_app && delta == Step)
        {
            Host.Steps(count);
            return;
        }
        for (var i = 0; i < count; i++) Runtime.Frame(delta, null, Presenter);
    }

    /// <summary>Loads the scene and runs one frame.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.Load(name);
        Frame();
    }

    /// <summary>Frames of <see cref="Step"/> until at least this much game time has passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Frames of <see cref="Step"/> for this much game time, to the nearest frame.</summary>
    public void RunFor(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) Frame();
    }

    /// <summary>Presses and releases the first finger (or <paramref name="pointer"/>) at the point within one frame.</summary>
    public void Tap(Vector2 point, int pointer = 0) => Frame(InputEvent.Down(point, pointer), InputEvent.Up(point, pointer));

    /// <summary>Presses the finger in one frame and releases it in the next.</summary>
    public void TapAcrossFrames(Vector2 point, int pointer = 0)
    {
        Frame(InputEvent.Down(point, pointer));
        Frame(InputEvent.Up(point, pointer));
    }

    /// <summary>A tap on the middle of the named UI element within one frame; returns the game time of that frame.</summary>
    public float Tap(string name)
    {
        Tap(CentreOf(name));
        return Runtime.Clock.Time;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int pointer = 0)
    {
        Frame(InputEvent.Down(from, pointer));
        for (var i = 1; i <= frames; i++) Frame(InputEvent.Move(Vector2.Lerp(from, to, i / (float)frames), pointer));
        Frame(InputEvent.Up(to, pointer));
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(KeyCode key)
    {
        Frame(InputEvent.Pressed(key));
        Frame(InputEvent.Released(key));
    }

    /// <summary>The middle of the named UI element on screen.</summary>
    public Vector2 CentreOf(string name)
    {
        var rect = Runtime.EventSystem.FindUiRect(name) ?? throw new InvalidOperationException($"No UI element named '{name}' is on screen.");
        return rect.ScreenRect.Center;
    }

    public bool IsOnScreen(string name) => Runtime.EventSystem.FindUiRect(name) is { } r && r.ScreenRect.Width > 0;

    public bool IsActive(string name) => Runtime.Find(name) is not null;

    public List<RaycastResult> RaycastAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { Position = point }, results);
        return results;
    }

    /// <summary>Plays script lines (the language of --script) to their end; screenshots go into the data folder.</summary>
    public void Play(string script)
    {
        var folder = TrundexApp.DataFolderOf(DataDir);
        var player = new ScriptPlayer(Script.Parse(script), Runtime, folder);
        while (!player.IsFinished && !Runtime.App.QuitRequested) Host.Step(player);
    }

    /// <summary>
    /// Runs frames until the condition holds; fails after the given seconds of game time. While a
    /// scene is prepared on a worker game time is held, as a script holds it, so that a busy machine
    /// does not use up the budget before the scene arrives.
    /// </summary>
    public void RunUntil(Func<bool> condition, float seconds = 30, string? what = null)
    {
        var until = Runtime.Clock.Time + seconds;
        var realLimit = Stopwatch.StartNew();
        for (var i = 0; Runtime.Clock.Time < until && realLimit.Elapsed < TimeSpan.FromSeconds(60 + seconds); i++)
        {
            if (condition()) return;
            if (Runtime.Scenes.IsLoadingInBackground)
            {
                Thread.Sleep(1);
                Runtime.Frame(0f, null, Presenter);
                continue;
            }
            Host.Step();
            if (i % 30 == 0) Thread.Sleep(1);
        }
        if (!condition()) throw new TimeoutException($"Still waiting for {what ?? "the condition"} after {seconds} s of game time; scene '{SceneName}'. Errors: {string.Join(" | ", Errors)}");
    }

    public void RunUntilScene(string name, float seconds = 30) => RunUntil(() => SceneName == name, seconds, $"scene '{name}'");

    /// <summary>Has pictures loaded on the calling thread, so that a load is done by the next frame.</summary>
    public void LoadPicturesInPlace() => Runtime.Services.Get<PictureLoader>().RunInBackground = work => work();

    /// <summary>The active object with this name; fails the test when there is none.</summary>
    public SceneObject Get(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in '{SceneName}'.");

    public T Get<T>(string name) where T : class => Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public void Dispose()
    {
        if (_app) TrundexApp.End(Runtime);
        _folder?.Dispose();
    }
}
