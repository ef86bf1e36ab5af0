using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.Platform.Cloud;

/// <summary>
/// How the app reaches the recognition service: the address in the setting "cloud.url" when it is
/// set, else its own embedded instance, started only when a scene first asks for it.
/// </summary>
public sealed class CloudConnection : IDisposable
{
    private readonly Log _log;
    private readonly Uri? _configured;
    private readonly object _gate = new();
    private Task<CloudLink?>? _link;

    public CloudConnection(SettingsStore settings, Log log, EmbeddedCloudService embedded)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _log = log;
        Embedded = embedded;
        if (settings.GetString(CloudServiceAddress.Key).Trim().Length > 0) _configured = CloudServiceAddress.FromSettings(settings, log);
    }

    public EmbeddedCloudService Embedded { get; }

    /// <summary>True when the app starts its own instance (no address is set).</summary>
    public bool UsesEmbedded => _configured is null;

    /// <summary>The service to query, once it is there; null when the embedded instance could not start.</summary>
    public Task<CloudLink?> ConnectAsync()
    {
        lock (_gate) return _link ??= Connect();
    }

    private async Task<CloudLink?> Connect()
    {
        var address = _configured ?? await Embedded.StartAsync().ConfigureAwait(false);
        if (address is null) return null;
        var key = _configured is null ? Embedded.ReadKey() : Environment.GetEnvironmentVariable("TRUNDEX_CLOUD_KEY");
        var http = HttpCloudRecognition.CreateClient(address, TimeSpan.FromSeconds(5));
        return new CloudLink(address, new HttpCloudRecognition(http), key);
    }

    public void Dispose() => Embedded.Dispose();
}
