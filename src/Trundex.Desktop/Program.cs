using System.Globalization;
using Trundex.App.Hosting;
using Trundex.Content;
using Trundex.Desktop.Scripting;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Platform.Recording;

namespace Trundex.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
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
        var runtime = TrundexApp.CreateRuntime(hostOptions);
        try { return Run(runtime, options, window, script, hostOptions); }
        finally { TrundexApp.End(runtime); }
    }

    private static int Run(Runtime runtime, CommandLineOptions options, WindowCommandLine window, Script? script, AppHostOptions hostOptions)
    {
        using var signals = new QuitSignals(runtime);
        var player = script is null ? null : new ScriptPlayer(script, runtime, TrundexApp.DataFolderOf(hostOptions.DataDir));

        if (options.Headless)
        {
            TrundexApp.Start(runtime, options.Scene, hostOptions.Links);
            new HeadlessHost(runtime).Run(player, options.QuitAfterSeconds);
            return 0;
        }

        // The content is made on the thread pool while the window opens; the first scene that needs it waits for the rest.
        runtime.Services.Get<ContentStore>().StartPreparing();
        DesktopHost opened;
        try { opened = new DesktopHost(runtime, window.For(options.Width, options.Height)); }
        catch (InvalidOperationException e)
        {
            // A display was named but gave no window (a Wayland-only session for this X11 build, or
            // a server that refuses every connection): the same end as no display at all.
            runtime.Log.Error($"No window could be opened: {e.Message}");
            return 3;
        }
        using var host = opened;
        TrundexApp.Start(runtime, options.Scene, hostOptions.Links);
        if (window.Record is { } record) runtime.Services.Get<ScreenRecorder>().Start(record == WindowCommandLine.AutoRecording ? null : record);
        host.Run(new AppFrameSource(runtime, player, options.QuitAfterSeconds));
        return 0;
    }
}
