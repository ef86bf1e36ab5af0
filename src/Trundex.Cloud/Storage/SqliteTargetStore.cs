using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Trundex.Cloud.Storage;

/// <summary>The default store: one SQLite file (write-ahead log, so queries read while a write runs).</summary>
public sealed class SqliteTargetStore(string path) : SqlTargetStore
{
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    // INTEGER PRIMARY KEY is SQLite's own row number, 64 bits wide.
    protected override (string Blob, string BigInt) Types => ("BLOB", "INTEGER");

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    // IMMEDIATE: take the write lock at the start, so two writers queue instead of failing on upgrade.
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));

    protected override Task<DbTransaction> BeginSnapshotAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: true));

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && s.Message.Contains("UNIQUE", StringComparison.Ordinal);
}
