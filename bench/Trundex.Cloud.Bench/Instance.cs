/*
 * Runs a CloudApp inside the bench process and pairs it with an HttpClient that already carries
 * the access key. StartAsync is the only way in, because the client needs the app's real address,
 * which with port 0 is chosen at start.
 */
using System.Net.Http.Headers;
using Microsoft.Extensions.Logging;
using Trundex.Cloud.Service;

namespace Trundex.Cloud.Bench;

/// <summary>A service instance on a free loopback port, its log kept to warnings.</summary>
public sealed class Instance : IAsyncDisposable
{
    public const string Key = "bench-key-0123456789abcdef";

    public CloudApp App { get; }
    public HttpClient Http { get; }

    private Instance(CloudApp app)
    {
        App = app;
        // Requests beyond 256 at once wait in the client, and that wait counts in their measured
        // time.
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(app.Addresses[0] + "/"), Timeout = TimeSpan.FromSeconds(60) };
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Key);
    }

    public static async Task<Instance> StartAsync(string dataDir, string? postgres = null)
    {
        // The request limits are set very high so that throttling does not shape the figures.
        var options = new CloudOptions
        {
            Urls = "http://127.0.0.1:0", DataDir = dataDir, AccessKey = Key, RequestsPerSecond = 1_000_000, Burst = 1_000_000,
            Database = postgres is null ? "sqlite" : "postgres", ConnectionString = postgres,
        };
        var app = CloudApp.Create(options, l => l.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        return new Instance(app);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so that its idle connections are closed before the app stops.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
