using Trundex.Cloud.Fixtures;

namespace Trundex.Cloud.Tests;

/// <summary>One private PostgreSQL server for a test class; each test takes a database of its own.</summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly Lazy<PostgresServer> _server = new(PostgresServer.Start);
    private int _databases;

    public static string? Missing =>
        PostgresServer.FindBinaries() is null ? "PostgreSQL's server programs (initdb, pg_ctl) are not installed; scripts/setup.sh installs them" : null;

    public string NewDatabase() => _server.Value.CreateDatabase($"t{Interlocked.Increment(ref _databases)}");

    public void Dispose()
    {
        if (_server.IsValueCreated) _server.Value.Dispose();
    }
}
