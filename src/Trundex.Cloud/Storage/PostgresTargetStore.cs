using System.Data.Common;
using Npgsql;

namespace Trundex.Cloud.Storage;

/// <summary>The store for several service instances on one PostgreSQL database.</summary>
public sealed class PostgresTargetStore(string connectionString) : SqlTargetStore
{
    // Any fixed number: instances starting together create the tables one after the other.
    private const long SchemaLock = 0x7472756E646578;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    protected override string SchemaSql => """
        CREATE TABLE IF NOT EXISTS targets (
            id TEXT PRIMARY KEY, name TEXT NOT NULL UNIQUE, metadata TEXT NOT NULL, url TEXT NOT NULL,
            width INTEGER NOT NULL, height INTEGER NOT NULL, feature_count INTEGER NOT NULL, created_utc BIGINT NOT NULL,
            picture BYTEA NOT NULL, picture_type TEXT NOT NULL, feature_width INTEGER NOT NULL, feature_height INTEGER NOT NULL,
            points BYTEA NOT NULL, descriptors BYTEA NOT NULL);
        CREATE TABLE IF NOT EXISTS changes (version BIGINT PRIMARY KEY, kind TEXT NOT NULL, target_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS counter (id INTEGER PRIMARY KEY CHECK (id = 1), version BIGINT NOT NULL);
        """;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        ExecuteAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", SchemaLock));

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
