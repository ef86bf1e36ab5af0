namespace Trundex.Cloud.Service;

/// <summary>How a service instance runs. Defaults: loopback only, SQLite in the data folder.</summary>
public sealed class CloudOptions
{
    public const long MaxRequestBytes = 2 * 1024 * 1024;
    public const string KeyVariable = "TRUNDEX_CLOUD_KEY";
    public const string ConnectionVariable = "TRUNDEX_CLOUD_CONNECTION";

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>"sqlite" (a file in the data folder) or "postgres" (<see cref="ConnectionString"/>).</summary>
    public string Database { get; set; } = "sqlite";

    public string? ConnectionString { get; set; }

    /// <summary>The key that writes need; when none is given one is made and kept in the data folder.</summary>
    public string? AccessKey { get; set; }

    /// <summary>Requests one client address may make each second on average, and at once.</summary>
    public int RequestsPerSecond { get; set; } = 20;

    public int Burst { get; set; } = 40;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "trundex", "cloud");
    }
}
