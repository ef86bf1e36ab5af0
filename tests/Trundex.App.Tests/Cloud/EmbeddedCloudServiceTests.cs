/*
 * Follows the app's own recognition service from start to stop, including a start that cannot
 * succeed. Two tests run the real service, once directly and once through the app's
 * CloudConnection, and allow it 90 seconds to come up. Both keep the address beyond the owner's
 * disposal and then expect a request to "health" to fail, which shows that the service has ended
 * with its owner.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Cloud;
using Trundex.Testing;

namespace Trundex.App.Tests.Cloud;

public sealed class EmbeddedCloudServiceTests
{
    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public async Task A_service_that_is_not_there_gives_no_address_and_one_log_line()
    {
        using var folder = new TempFolder("trundex-cloud-");
        var (log, lines) = NewLog();
        // The folder "none" is never created, so there is no program at this path to start.
        using var service = new EmbeddedCloudService(Path.Combine(folder.Path, "none", "Trundex.Cloud.dll"), Path.Combine(folder.Path, "cloud"), log);
        Assert.Null(await service.StartAsync());
        // Asking again gives null again but must not add a second warning, as the Assert.Single
        // below requires.
        Assert.Null(await service.StartAsync());
        var line = Assert.Single(lines.Texts(LogLevel.Warning));
        Assert.StartsWith("Cloud recognition: the service cannot start: ", line);
    }

    [Fact]
    public async Task The_service_listens_on_loopback_keeps_an_owner_only_key_and_stops_with_its_owner()
    {
        using var folder = new TempFolder("trundex-cloud-");
        var (log, _) = NewLog();
        var service = new EmbeddedCloudService(EmbeddedCloudService.BesideApp(AppContext.BaseDirectory), Path.Combine(folder.Path, "cloud"), log);
        Uri? address;
        // Disposal is in a finally block rather than a using, so the service stops even when a
        // check fails and is already gone when the last request is made.
        try
        {
            address = await service.StartAsync().WaitAsync(TimeSpan.FromSeconds(90));
            Assert.NotNull(address);
            Assert.Equal("127.0.0.1", address.Host);
            Assert.NotNull(service.ReadKey());
            // Unix file modes cannot be read on Windows, where the call throws.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, "cloud", "access.key")));
        }
        finally { service.Dispose(); }

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // A refused connection gives HttpRequestException. A timeout would give
        // TaskCanceledException and fail the test, so a service that hangs does not pass for a
        // stopped one.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(address, "health")));
    }

    [Fact]
    public async Task The_apps_own_service_stops_when_the_app_that_started_it_is_done()
    {
        Uri address;
        using (var app = TestDriver.App(Trundex.App.Scenes.CloudRecognitionScene.Name))
        {
            app.Frames(2);
            var link = await app.Runtime.Services.Get<CloudConnection>().ConnectAsync().WaitAsync(TimeSpan.FromSeconds(90));
            Assert.NotNull(link);
            address = link.Address;
            // The request must succeed while the app lives; otherwise the failure after disposal
            // could come from a wrong address.
            using var alive = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            (await alive.GetAsync(new Uri(address, "health"))).EnsureSuccessStatusCode();
        }

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(address, "health")));
    }
}
