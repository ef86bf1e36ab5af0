/*
 * Checks that the cloud service's address comes from the "cloud.url" setting only when that is an
 * absolute http or https address, and otherwise falls back to the local default, with a warning
 * unless the setting is absent or blank.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Platform.Cloud;

namespace Trundex.Platform.Tests.Cloud;

public sealed class CloudServiceAddressTests
{
    [Theory]
    [InlineData(null, "http://127.0.0.1:5080/", false)]
    [InlineData("  ", "http://127.0.0.1:5080/", false)]
    [InlineData("https://recognition.example:8443/v1/", "https://recognition.example:8443/v1/", false)]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:6000/", false)]
    [InlineData("ftp://files.example/", "http://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", "http://127.0.0.1:5080/", true)]
    [InlineData("recognition", "http://127.0.0.1:5080/", true)]
    public void The_setting_is_used_when_it_is_a_web_address(string? setting, string expected, bool logged)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var settings = new SettingsStore(new MemorySettingsBackend(), log);
        // A null row leaves the key unset, which is a different case from the blank text in the
        // second row.
        if (setting is not null) settings.SetString("cloud.url", setting);
        Assert.Equal(expected, CloudServiceAddress.FromSettings(settings, log).ToString());
        Assert.Equal(logged, sink.Texts(LogLevel.Warning).Any(t => t.StartsWith("Cloud recognition: the setting \"cloud.url\"", StringComparison.Ordinal)));
    }
}
