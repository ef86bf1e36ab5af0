/*
 * Runs the service inside the test process and talks to it over HTTP as a client would. A test
 * builds options with Sqlite or Postgres, changes them if needed and passes them to StartAsync,
 * which is the way to get a harness because the constructor is private. AddAsync hands back the
 * raw response for tests that expect a refusal, while AddOkAsync and QueryAsync assert success and
 * return the parsed result. Log lines from the service collect in Log, and DisposeAsync closes the
 * client and shuts the service down.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Trundex.Cloud.Service;

namespace Trundex.Cloud.Tests;

/// <summary>A real service instance on a free loopback port, with a client holding its key.</summary>
public sealed class ServiceHarness : IAsyncDisposable
{
    /// <summary>
    /// SecurityTests spells out this key and a shortened form of it in its test cases, so a change
    /// here needs the same change there.
    /// </summary>
    public const string Key = "test-key-0123456789abcdef";

    public CloudApp App { get; }
    public HttpClient Http { get; }
    public ConcurrentQueue<string> Log { get; }

    private ServiceHarness(CloudApp app, ConcurrentQueue<string> log)
    {
        App = app;
        Log = log;
        // The address holds the real port only once the app has started, so StartAsync calls this
        // constructor last.
        Http = new HttpClient { BaseAddress = new Uri(app.Addresses[0] + "/") };
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Key);
    }

    public static async Task<ServiceHarness> StartAsync(CloudOptions options)
    {
        // Port 0 lets the system choose a free port, so tests running side by side do not collide.
        // It overwrites any Urls the caller set.
        options.Urls = "http://127.0.0.1:0";
        var log = new ConcurrentQueue<string>();
        var app = CloudApp.Create(options, l => l.AddProvider(new QueueLoggerProvider(log)).SetMinimumLevel(LogLevel.Debug));
        await app.StartAsync();
        return new ServiceHarness(app, log);
    }

    /// <summary>
    /// The high rate limits keep ordinary tests from getting 429; a test of the limiter lowers them
    /// afterwards. Passing null as the key leaves the service to make or read its own.
    /// </summary>
    public static CloudOptions Sqlite(string dataDir, string? key = Key) => new() { DataDir = dataDir, AccessKey = key, RequestsPerSecond = 10_000, Burst = 10_000 };

    public static CloudOptions Postgres(string connection, string dataDir) => new()
    {
        DataDir = dataDir, Database = "postgres", ConnectionString = connection, AccessKey = Key, RequestsPerSecond = 10_000, Burst = 10_000,
    };

    public async Task<HttpResponseMessage> AddAsync(byte[] picture, string name, string metadata = "", string? width = null, string? height = null, string url = "")
    {
        using var form = new MultipartFormDataContent();
        form.Add(new ByteArrayContent(picture), "picture", "picture.jpg");
        form.Add(new StringContent(name), "name");
        form.Add(new StringContent(metadata), "metadata");
        // The optional fields are left out when not given, but an empty name is still sent, which
        // is how a test reaches the service's check for a missing name.
        if (url.Length > 0) form.Add(new StringContent(url), "url");
        if (width is not null) form.Add(new StringContent(width), "width");
        if (height is not null) form.Add(new StringContent(height), "height");
        // The await matters: returning the bare task would dispose the form while it was still
        // being sent. The caller owns the response.
        return await Http.PostAsync("targets", form);
    }

    public async Task<string> AddOkAsync(byte[] picture, string name, string metadata = "")
    {
        using var response = await AddAsync(picture, name, metadata);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.Created, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("id").GetString()!;
    }

    /// <summary>
    /// Asserts only the HTTP status, so a frame that matches nothing comes back normally and the
    /// caller must look at cloudCode. The JsonDocument is left undisposed because the returned
    /// element reads from its memory.
    /// </summary>
    public async Task<JsonElement> QueryAsync(byte[] frame)
    {
        using var response = await Http.PostAsync("query", new ByteArrayContent(frame));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return JsonDocument.Parse(body).RootElement;
    }

    public static async Task<string> ErrorOf(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString()!;

    public async Task<List<JsonElement>> ListAsync() =>
        (await Http.GetFromJsonAsync<List<JsonElement>>("targets"))!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }

    /// <summary>
    /// Loggers of all categories write to one queue, and it is a concurrent one because the service
    /// logs from several threads.
    /// </summary>
    private sealed class QueueLoggerProvider(ConcurrentQueue<string> queue) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new QueueLogger(queue);
        public void Dispose() { }
    }

    private sealed class QueueLogger(ConcurrentQueue<string> queue) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception text is added to the line, so a search of the log also covers what an
        /// exception reveals.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            queue.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
