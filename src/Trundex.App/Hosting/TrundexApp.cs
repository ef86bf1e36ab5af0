using System.Reflection;
using Trundex.Content;
using Trundex.App.Flow;
using Trundex.App.Scenes;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Settings;
using Trundex.Platform.Cloud;
using Trundex.Platform.Links;

namespace Trundex.App.Hosting;

/// <summary>
/// Sets the app up the same way for every host (window, headless, tests): its log, its settings
/// file, its scene list and its services (<see cref="AppServices"/>, the one composition root);
/// then starts it.
/// </summary>
public static class TrundexApp
{
    public const string LogFileName = "Player.log";
    public const string SettingsFileName = "settings.json";

    /// <summary>The assemblies whose start-up hooks run before the first scene.</summary>
    public static readonly Assembly[] StartupAssemblies = { typeof(TrundexApp).Assembly };

    /// <param name="settings">A settings backend to use instead of the file in the data folder (tests).</param>
    public static Runtime CreateRuntime(AppHostOptions options, ISettingsBackend? settings = null, params ILogSink[] extraSinks)
    {
        Directory.CreateDirectory(options.DataDir);
        var log = new Log();
        if (options.ConsoleLog) log.AddSink(new ConsoleLogSink());
        foreach (var sink in extraSinks) log.AddSink(sink);
        var logPath = Path.Combine(options.DataDir, LogFileName);
        try
        {
            var file = new FileLogSink(logPath);
            log.AddSink(file);
            if (file.ReplacedLink) log.Warning($"{logPath} was a symbolic link; it was replaced by a new log file and its target left alone.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log file {logPath} could not be made ({e.Message}); the log goes to the console only.");
        }
        LeftoverFiles.Remove(options.DataDir, log);

        var content = options.Content ?? new ContentStore();
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            BuildList = AppBuildList.Create(options.Links, content),
            SettingsBackend = settings ?? new FileSettingsBackend(Path.Combine(options.DataDir, SettingsFileName), log),
            Application = new ApplicationOptions
            {
                Platform = options.Editor ? RuntimePlatform.Editor : RuntimePlatform.Desktop,
                PersistentDataPath = options.DataDir,
                StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
                UrlOpener = new DesktopUrlOpener(AppLinks.DeepLinkSchemes, log),
            },
        });
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        AppServices.Register(runtime, options with { Content = content });
        return runtime;
    }

    /// <summary>
    /// Ends what the runtime started outside this process: its own recognition service. Called by
    /// whatever owns the runtime once it is done with it; the rest of its services end with the process.
    /// </summary>
    public static void End(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Services.Find<CloudConnection>()?.Dispose();
    }

    /// <summary>The data folder with the app's own files (the settings and the log) kept out of reach of outside paths.</summary>
    public static DataFolder DataFolderOf(string dataDir) => new(dataDir, SettingsFileName, LogFileName);

    /// <summary>
    /// Runs the start-up hooks, then loads the opening — or, when <paramref name="scene"/> names a scene
    /// of the list, that scene, with the objects a run started mid-way needs ("manager", "Rate now").
    /// </summary>
    public static void Start(Runtime runtime, string? scene, AppLinks links)
    {
        if (scene is not null && runtime.Scenes.BuildList.IndexOf(scene) < 0)
        {
            runtime.Log.Error($"Scene '{scene}' is not in the build list ({string.Join(", ", runtime.Scenes.BuildList.Names.Select(n => $"\"{n}\""))}); starting with the opening.");
            scene = null;
        }
        var startsMidway = scene is not null && runtime.Scenes.BuildList.IndexOf(scene) > 1;
        runtime.Start(StartupAssemblies, scene, startsMidway ? () => PersistentObjects.Ensure(runtime.Scenes.Persistent, links) : null);
    }
}
