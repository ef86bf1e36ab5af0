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

    protected override string SchemaSql => """
        CREATE TABLE IF NOT EXISTS targets (
            id TEXT PRIMARY KEY, name TEXT NOT NULL UNIQUE, metadata TEXT NOT NULL, url TEXT NOT NULL,
            width INTEGER NOT NULL, height INTEGER NOT NULL, feature_count INTEGER NOT NULL, created_utc INTEGER NOT NULL,
            picture BLOB NOT NULL, picture_type TEXT NOT NULL, feature_width INTEGER NOT NULL, feature_height INTEGER NOT NULL,
            points BLOB NOT NULL, descriptors BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS changes (version INTEGER PRIMARY KEY, kind TEXT NOT NULL, target_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS counter (id INTEGER PRIMARY KEY CHECK (id = 1), version INTEGER NOT NULL);
        """;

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
