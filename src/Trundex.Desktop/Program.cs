/*
 * Starts the app and turns the outcome into an exit code: 0 after a run or the help text, 2 for a
 * bad command line, script or data folder, 3 when no window can be had. The checks come first, so
 * a refused start returns before any runtime is made. After them the path splits: a headless run
 * does everything on this thread, while a windowed run makes the runtime in a task as this thread
 * opens the window, then joins the two. On both paths a runtime that was started is handed to
 * TrundexApp.End.
 */
using System.Globalization;
using Trundex.App.Hosting;
using Trundex.Content;
using Trundex.Desktop.Scripting;
using Trundex.Desktop.Window;
using Trundex.Engine.Platform;
using Trundex.Platform.Recording;

namespace Trundex.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The default covers threads that start later, such as the pool thread making the runtime;
        // the next line covers this one. Without both, numbers could be read or written with the
        // system's decimal comma.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var window = new WindowCommandLine();
        var usage = CommandLine.UsageWith(WindowCommandLine.Usage);
        if (!CommandLine.TryParse(args, out var options, out var error, window.TryRead))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(usage);
            return 0;
        }
        if (options.Headless && window.Record is not null)
        {
            Console.Error.WriteLine("--record needs a window: without one there is nothing to read back.");
            return 2;
        }
        if (!options.Headless && !DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 3;
        }

        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = Script.Load(scriptPath, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine(scriptError);
                return 2;
            }
        }

        var dataDir = options.DataDir ?? AppHostOptions.DefaultDataDir();
        // A null result means the folder is ready; anything else is the message to print.
        if (DataFolder.Prepare(dataDir) is { } dataDirError)
        {
            Console.Error.WriteLine(dataDirError);
            return 2;
        }

        var hostOptions = new AppHostOptions
        {
            DataDir = Path.GetFullPath(dataDir),
            Editor = options.Editor,
            Width = options.Width,
            Height = options.Height,
            DeviceProfilePath = options.DeviceProfilePath,
            TargetPaths = options.TargetPaths,
            CameraFile = options.CameraFile,
            CameraDevice = options.CameraDevice,
        };
        if (options.Headless)
        {
            // The player is made before Start here too, so a script is in place when the first
            // scene is built.
            var headless = TrundexApp.CreateRuntime(hostOptions);
            using var headlessSignals = new QuitSignals(headless);
            var headlessPlayer = script is null ? null : new ScriptPlayer(script, headless, TrundexApp.DataFolderOf(hostOptions.DataDir));
            try
            {
                TrundexApp.Start(headless, options.Scene, hostOptions.Links);
                new HeadlessHost(headless).Run(headlessPlayer, options.QuitAfterSeconds);
            }
            finally { TrundexApp.End(headless); }
            return 0;
        }

        // While this thread opens the window, the thread pool makes the runtime and builds the first
        // scene (nothing of either needs the window), and the content is made beside them.
        var content = new ContentStore();
        content.StartPreparing(opening: options.Scene is null);
        ScriptPlayer? player = null;
        var making = Task.Run(() =>
        {
            var made = TrundexApp.CreateRuntime(hostOptions with { Content = content });
            // Before the first scene: a script's clocks hold from the start.
            if (script is not null) player = new ScriptPlayer(script, made, TrundexApp.DataFolderOf(hostOptions.DataDir));
            TrundexApp.Start(made, options.Scene, hostOptions.Links);
            return made;
        });
        DesktopHost opened;
        // If the task has itself failed, the filter lets the exception through, since there would
        // be no runtime to log to or end. Otherwise GetResult below waits for the task, which may
        // still be building the scene.
        try { opened = new DesktopHost(making, window.For(options.Width, options.Height)); }
        catch (InvalidOperationException e) when (!making.IsFaulted)
        {
            // A display was named but gave no window (a Wayland-only session for this X11 build, or
            // a server that refuses every connection): the same end as no display at all.
            var unshown = making.GetAwaiter().GetResult();
            unshown.Log.Error($"No window could be opened: {e.Message}");
            TrundexApp.End(unshown);
            return 3;
        }
        using var host = opened;
        // Waits for the task to finish. The task also assigns player, so player may be read only
        // after this line.
        var runtime = making.Result;
        try
        {
            using var signals = new QuitSignals(runtime);
            if (window.Record is { } record) runtime.Services.Get<ScreenRecorder>().Start(record == WindowCommandLine.AutoRecording ? null : record);
            host.Run(new AppFrameSource(runtime, player, options.QuitAfterSeconds));
        }
        finally { TrundexApp.End(runtime); }
        return 0;
    }
}
