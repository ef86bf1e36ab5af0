/*
 * Checks when a CloudConnection turns to the recognition service that the app carries with it.
 * With no address set, UsesEmbedded is true, yet opening an unrelated scene must not start that
 * service. With cloud.url set, ConnectAsync links to that address and the embedded service stays
 * unstarted.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Cloud;
using Trundex.Testing;

namespace Trundex.App.Tests.Cloud;

public sealed class CloudConnectionTests
{
    [Fact]
    public void The_app_starts_its_service_only_when_a_cloud_scene_opens()
    {
        using var app = TestDriver.App("AllDemo");
        app.Frames(3);
        var connection = app.Runtime.Services.Get<CloudConnection>();
        Assert.True(connection.UsesEmbedded);
        Assert.False(connection.Embedded.IsStarted);
    }

    [Fact]
    public async Task A_set_address_is_used_and_the_apps_own_service_is_never_started()
    {
        var backend = new Trundex.Engine.Settings.MemorySettingsBackend();
        // The test starts nothing at this address, so a link that is not null shows that
        // connecting does not wait for an answer.
        backend.Saved["cloud.url"] = Trundex.Engine.Settings.SettingValue.Of("http://127.0.0.1:9/");
        using var folder = new TempFolder("trundex-cloud-");
        var log = new Log();
        var settings = new Trundex.Engine.Settings.SettingsStore(backend, log);
        using var connection = new CloudConnection(settings, log, new EmbeddedCloudService(folder.File("Trundex.Cloud.dll"), folder.File("cloud"), log));
        var link = await connection.ConnectAsync();
        Assert.False(connection.UsesEmbedded);
        Assert.Equal(new Uri("http://127.0.0.1:9/"), link!.Address);
        Assert.False(connection.Embedded.IsStarted);
    }
}
