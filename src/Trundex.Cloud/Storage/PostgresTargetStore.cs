using System.Data.Common;
using Npgsql;

namespace Trundex.Cloud.Storage;

/// <summary>The store for several service instances on one PostgreSQL database.</summary>
public sealed class PostgresTargetStore(string connectionString) : SqlTargetStore
{
    // Any fixed number: instances starting together create the tables one after the other.
    private const long SchemaLock = 0x7472756E646578;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    protected override (string Blob, string BigInt) Types => ("BYTEA", "BIGINT");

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
