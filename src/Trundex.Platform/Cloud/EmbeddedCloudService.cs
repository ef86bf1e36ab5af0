using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Trundex.Engine.Logging;
using Trundex.Platform.Video;

namespace Trundex.Platform.Cloud;

/// <summary>
/// The recognition service as a child of the app: "dotnet Trundex.Cloud.dll serve" on a free
/// loopback port, its SQLite database and key file in its own folder. Started once, on the first
/// <see cref="StartAsync"/>; it dies with the app (a parent-death signal where setpriv is there,
/// else stopped when the app exits or this is disposed).
/// </summary>
public sealed class EmbeddedCloudService(string serviceDll, string dataDir, Log log) : IDisposable
{
    public const string FolderName = "cloud";
    public const string KeyFileName = "access.key";

    private readonly object _gate = new();
    private Task<Uri?>? _started;
    private Process? _process;

    /// <summary>Whether anything has asked for the service yet.</summary>
    public bool IsStarted
    {
        get { lock (_gate) return _started is not null; }
    }

    /// <summary>The service's own folder: its database and its key file.</summary>
    public string DataDir { get; } = dataDir;

    /// <summary>How long the service may take to answer its first health check.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The service's address once it answers; null (with one log line) when it cannot be started.</summary>
    public Task<Uri?> StartAsync()
    {
        lock (_gate) return _started ??= Task.Run(Start);
    }

    /// <summary>The service's dll beside the app's own assembly, in the folder the desktop build copies it to.</summary>
    public static string BesideApp(string appFolder) => Path.Combine(appFolder, FolderName, "Trundex.Cloud.dll");

    /// <summary>The access key the service made in its folder (owner-only); null when there is none yet or it may be read by others.</summary>
    public string? ReadKey()
    {
        var path = Path.Combine(DataDir, KeyFileName);
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null) return null;
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) != 0)
        {
            log.Warning($"Cloud recognition: the key file {path} may be read by others; it is not used.");
            return null;
        }
        var key = File.ReadAllText(path).Trim();
        return key.Length == 0 ? null : key;
    }

    private async Task<Uri?> Start()
    {
        if (!File.Exists(serviceDll))
        {
            log.Warning($"Cloud recognition: the service cannot start: {serviceDll} is not there.");
            return null;
        }
        // The usual port may be taken between the look and the service's start: then once more on any free port.
        foreach (var usual in new[] { true, false })
        {
            var (address, exited) = await Run(usual ? FreePort() : AnyPort()).ConfigureAwait(false);
            if (address is not null || !exited) return address;
        }
        log.Warning("Cloud recognition: the service cannot start: it ended as soon as it was started, twice.");
        return null;
    }

    /// <summary>Starts the service on the port; it is ready when it says on its output that it listens, which only it can say.</summary>
    private async Task<(Uri? Address, bool Exited)> Run(int port)
    {
        var address = new Uri($"http://127.0.0.1:{port}/");
        var process = new FfmpegTools().Start(DotnetHost(), ["exec", serviceDll, "serve", "--urls", address.ToString().TrimEnd('/'), "--data-dir", DataDir], out var problem);
        if (process is null)
        {
            log.Warning($"Cloud recognition: the service cannot start: the dotnet host is not there ({problem}).");
            return (null, false);
        }
        lock (_gate) _process = process;
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Its output is read to the end so that a full pipe never stops it.
        process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("Recognition service listening on ", StringComparison.Ordinal) == true) listening.TrySetResult(); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var ended = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, ended, Task.Delay(StartTimeout)).ConfigureAwait(false);
        if (first == listening.Task)
        {
            log.Info($"Cloud recognition: the app's own service listens on {address}.");
            return (address, false);
        }
        if (first == ended) return (null, true);
        log.Warning($"Cloud recognition: the service cannot start: it did not answer within {StartTimeout.TotalSeconds:0} s.");
        ChildProcesses.Stop(process);
        return (null, false);
    }

    /// <summary>The service's usual port when it is free (so the command line finds the service), else any free one.</summary>
    private static int FreePort()
    {
        try
        {
            using var usual = new TcpListener(IPAddress.Loopback, CloudServiceAddress.Default.Port);
            usual.Start();
            return CloudServiceAddress.Default.Port;
        }
        catch (SocketException) { }
        return AnyPort();
    }

    private static int AnyPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>The dotnet host running this app when there is one, else "dotnet" on the PATH.</summary>
    private static string DotnetHost()
    {
        var own = Environment.ProcessPath;
        if (own is not null && Path.GetFileNameWithoutExtension(own) == "dotnet") return own;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && Path.IsPathRooted(host) ? host : "dotnet";
    }

    public void Dispose()
    {
        Process? process;
        lock (_gate) process = _process;
        if (process is not null) ChildProcesses.Stop(process);
    }
}
