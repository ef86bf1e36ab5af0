/*
 * Turns the parsed options into CloudOptions and runs the service with them: the app is created,
 * started, and its addresses printed before the wait for shutdown. Disposal follows once that wait
 * ends.
 */
using Trundex.Cloud.Service;

namespace Trundex.Cloud.Commands;

/// <summary>Runs one service instance until it is stopped (Ctrl+C or a terminate signal).</summary>
public static class ServeCommand
{
    public static readonly string[] Options = ["urls", "data-dir", "database", "connection", "rate", "burst"];

    public static CloudOptions ReadOptions(CommandLine line)
    {
        var o = new CloudOptions();
        // The command line wins over the environment variable, and the built-in default comes
        // last.
        o.Urls = line["urls"] ?? Environment.GetEnvironmentVariable("TRUNDEX_CLOUD_URLS") ?? o.Urls;
        o.DataDir = line["data-dir"] ?? o.DataDir;
        o.Database = line["database"] ?? o.Database;
        // Assigned without a fallback, so it is null when the option is absent.
        o.ConnectionString = line["connection"];
        o.RequestsPerSecond = line.Int("rate", o.RequestsPerSecond);
        o.Burst = line.Int("burst", o.Burst);
        return o;
    }

    public static async Task<int> RunAsync(CommandLine line)
    {
        await using var app = CloudApp.Create(ReadOptions(line));
        await app.StartAsync();
        Console.WriteLine("Recognition service listening on " + string.Join(", ", app.Addresses));
        await app.WaitForShutdownAsync();
        return 0;
    }
}
