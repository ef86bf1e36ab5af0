/*
 * Wires one web service together and owns its lifetime. Create resolves the write key, opens the
 * configured store, registers the shared services, then builds the pipeline and maps the
 * endpoints. StartAsync must follow before requests are answered, and DisposeAsync ends both the
 * web application and the store. The store is held here as well as in the container, because the
 * container does not dispose an instance it was handed ready-made.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Trundex.Cloud.Matching;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Service;

/// <summary>One service instance: Kestrel, the store, the index and the endpoints.</summary>
public sealed class CloudApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ITargetStore _store;

    private CloudApp(WebApplication app, ITargetStore store)
    {
        _app = app;
        _store = store;
    }

    /// <summary>The addresses listened on, known once started (port 0 becomes the real port).</summary>
    public IReadOnlyList<string> Addresses =>
        _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    public RecognitionService Recognition => _app.Services.GetRequiredService<RecognitionService>();

    public static CloudApp Create(CloudOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The caller's logging setup replaces the console default, and it is applied twice: here
        // and to the short-lived boot logger below.
        if (logging is null) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        else logging(builder.Logging);

        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = CloudOptions.MaxRequestBytes);

        // The host's own loggers exist only after Build, but the key must be resolved and
        // registered before it, so a temporary factory logs these first steps.
        using (var bootLog = LoggerFactory.Create(l => { if (logging is null) l.AddSimpleConsole(o => o.SingleLine = true); else logging(l); }))
        {
            var log = bootLog.CreateLogger("Trundex.Cloud");
            WarnIfPublic(options, log);
            var accessKey = AccessKeys.Resolve(options, log);
            builder.Services.AddSingleton(new WriteKey(accessKey));
        }
        var store = CreateStore(options);
        // CreateStore returns ITargetStore, so the store is registered under the interface, which
        // is the type the endpoints ask for.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<TargetIndex>();
        builder.Services.AddSingleton<RecognitionService>();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (ctx, ct) => new ValueTask(ctx.HttpContext.Response.WriteAsJsonAsync(
                new CloudError(CloudCodes.TooManyRequests, "too many requests from this address; try again shortly"), ct));
            // Each remote address has its own bucket; requests without an address share the one
            // named "unknown". With Burst 20 and RequestsPerSecond 5, an address can send 20
            // requests at once and then 5 more each second. Math.Max keeps both values at 1 or
            // more, since the limiter rejects zero or negative settings. With QueueLimit 0 a
            // request that finds no token is refused at once instead of waiting.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ =>
                    new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = Math.Max(1, options.Burst),
                        TokensPerPeriod = Math.Max(1, options.RequestsPerSecond),
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
        });

        var app = builder.Build();
        // The limiter comes first, so a refused request gets its 429 from OnRejected and goes no
        // further down the pipeline.
        app.UseRateLimiter();
        app.UseMiddleware<ErrorMiddleware>();
        CloudEndpoints.Map(app, app.Services.GetRequiredService<WriteKey>().Value);
        return new CloudApp(app, store);
    }

    /// <summary>Builds the index from the database, then starts listening.</summary>
    public async Task StartAsync(CancellationToken ct = default)
    {
        // The order matters: if listening began first, early queries would meet an index that is
        // not yet filled.
        await Recognition.StartAsync(ct);
        await _app.StartAsync(ct);
    }

    public Task StopAsync() => _app.StopAsync();

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // The application goes first, as its services may still use the store while they shut
        // down.
        await _app.DisposeAsync();
        await _store.DisposeAsync();
    }

    private static ITargetStore CreateStore(CloudOptions options)
    {
        switch (options.Database.ToLowerInvariant())
        {
            case "sqlite":
                // The folder must exist before the database file can be opened in it.
                DataFolder.Ensure(options.DataDir);
                return new SqliteTargetStore(Path.Combine(options.DataDir, "targets.db"));
            case "postgres":
                // The environment is read only when the option is null; an empty option does not
                // fall back to it and ends in the error below.
                var cs = options.ConnectionString ?? Environment.GetEnvironmentVariable(CloudOptions.ConnectionVariable);
                if (string.IsNullOrEmpty(cs))
                    throw new InvalidOperationException($"The postgres database needs a connection string (--connection or {CloudOptions.ConnectionVariable})");
                return new PostgresTargetStore(cs);
            default:
                throw new InvalidOperationException($"Unknown database \"{options.Database}\": use sqlite or postgres");
        }
    }

    private static void WarnIfPublic(CloudOptions options, ILogger log)
    {
        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url.Replace("*", "0.0.0.0").Replace("+", "0.0.0.0"), UriKind.Absolute, out var u)) continue;
            // Uri.Host keeps the brackets of an IPv6 address, and they are trimmed off for
            // IPAddress.
            var loopback = u.IsLoopback || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback) CloudLog.ListeningBeyond(log, url);
        }
    }

    /// <summary>
    /// Gives the key a type of its own in the container, where a bare string could be mistaken for
    /// another.
    /// </summary>
    private sealed record WriteKey(string Value);
}
