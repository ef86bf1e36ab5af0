using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.Platform.Cloud;

/// <summary>
/// Where the recognition service is: the setting "cloud.url" when it holds an http or https
/// address, else the service on this machine's loopback port.
/// </summary>
public static class CloudServiceAddress
{
    public const string Key = "cloud.url";
    public static readonly Uri Default = new("http://127.0.0.1:5080/");

    public static Uri FromSettings(SettingsStore settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var text = settings.GetString(Key).Trim();
        if (text.Length == 0) return Default;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        log.Warning($"Cloud recognition: the setting \"{Key}\" is not an http or https address (\"{text}\"); using {Default}.");
        return Default;
    }
}
