/*
 * Implements the target store's reads and writes in SQL, leaving connections, column types,
 * locking and error recognition to the derived stores. InitialiseAsync has to run first, since the
 * other operations need its tables and its counter row. Each operation opens its own connection
 * and disposes it, so no connection or transaction is shared between calls. A write changes the
 * counter, the targets table and the change log in one transaction, and readers use the counter
 * and the log to learn what is new.
 */
using System.Data;
using System.Data.Common;
using System.Runtime.InteropServices;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Storage;

/// <summary>
/// The target store over ADO.NET, shared by the SQLite and PostgreSQL stores. Values reach SQL
/// only as parameters. A write takes the next number from the one-row counter first: the row
/// stays locked until the write commits, so change numbers are given in commit order and a reader
/// that has seen number n has seen every change before it.
/// </summary>
public abstract class SqlTargetStore : ITargetStore
{
    /// <summary>
    /// ReadInfosAsync reads these columns by position, so a change of order here has to be made
    /// there too.
    /// </summary>
    private const string TargetColumns = "id, name, metadata, url, width, height, feature_count, created_utc";
    /// <summary>
    /// Keeps the number of parameters in one statement bounded: 1,200 ids are loaded in queries of
    /// 500, 500 and 200.
    /// </summary>
    private const int IdsPerQuery = 500;

    /// <summary>
    /// Must return a connection that is already open; the caller disposes it when its operation
    /// ends.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);
    /// <summary>The column types of this database: a byte string and a 64-bit integer.</summary>
    protected abstract (string Blob, string BigInt) Types { get; }

    /// <summary>
    /// UNIQUE on the name is what detects duplicates, and the CHECK holds the counter to a single
    /// row. IF NOT EXISTS leaves an existing table as it is, so a column added here does not reach
    /// a database that already has that table.
    /// </summary>
    private string SchemaSql => $"""
        CREATE TABLE IF NOT EXISTS targets (
            id TEXT PRIMARY KEY, name TEXT NOT NULL UNIQUE, metadata TEXT NOT NULL, url TEXT NOT NULL,
            width INTEGER NOT NULL, height INTEGER NOT NULL, feature_count INTEGER NOT NULL, created_utc {Types.BigInt} NOT NULL,
            picture {Types.Blob} NOT NULL, picture_type TEXT NOT NULL, feature_width INTEGER NOT NULL, feature_height INTEGER NOT NULL,
            points {Types.Blob} NOT NULL, descriptors {Types.Blob} NOT NULL);
        CREATE TABLE IF NOT EXISTS changes (version {Types.BigInt} PRIMARY KEY, kind TEXT NOT NULL, target_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS counter (id INTEGER PRIMARY KEY CHECK (id = 1), version {Types.BigInt} NOT NULL);
        """;
    protected abstract bool IsUniqueViolation(DbException e);
    protected virtual Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;
    protected virtual Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => c.BeginTransactionAsync(ct).AsTask();
    /// <summary>
    /// Repeatable read gives all statements of the transaction one view of the data; at a weaker
    /// level each statement could see newer commits.
    /// </summary>
    protected virtual Task<DbTransaction> BeginSnapshotAsync(DbConnection c, CancellationToken ct) => c.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct).AsTask();

    public async Task InitialiseAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Taken before the tables are created and inside the same transaction, so a lock tied to
        // the transaction lasts until the schema is committed.
        await LockSchemaAsync(c, tx, ct);
        await ExecuteAsync(c, tx, SchemaSql, ct);
        // An existing counter keeps its number. Setting it back to 0 would make instances holding
        // a higher number believe that nothing is new.
        await ExecuteAsync(c, tx, "INSERT INTO counter (id, version) VALUES (1, 0) ON CONFLICT (id) DO NOTHING", ct);
        await tx.CommitAsync(ct);
    }

    public async Task<TargetInfo> AddAsync(NewTarget target, CancellationToken ct)
    {
        var t = target;
        var id = Guid.NewGuid().ToString("N");
        var created = DateTime.UtcNow;
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        var version = await NextVersionAsync(c, tx, ct);
        try
        {
            await ExecuteAsync(c, tx,
                "INSERT INTO targets (id, name, metadata, url, width, height, feature_count, created_utc, picture, picture_type, feature_width, feature_height, points, descriptors) " +
                "VALUES (@id, @name, @metadata, @url, @width, @height, @count, @created, @picture, @type, @fw, @fh, @points, @descriptors)", ct,
                ("id", id), ("name", t.Name), ("metadata", t.Metadata), ("url", t.Url), ("width", t.Width), ("height", t.Height),
                ("count", t.Features.Count), ("created", created.Ticks), ("picture", t.Picture), ("type", t.PictureType),
                ("fw", t.Features.Width), ("fh", t.Features.Height),
                ("points", MemoryMarshal.AsBytes(t.Features.Points.AsSpan()).ToArray()), ("descriptors", t.Features.Descriptors));
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Leaving here disposes the uncommitted transaction, which also undoes the counter
            // step: with the counter at 7 the failed add had taken 8, and the next write gets 8
            // again.
            throw new DuplicateTargetNameException(t.Name);
        }
        await LogChangeAsync(c, tx, version, "add", id, ct);
        await tx.CommitAsync(ct);
        return new TargetInfo(id, t.Name, t.Metadata, t.Url, t.Width, t.Height, t.Features.Count, created);
    }

    public async Task<bool> RemoveAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        var version = await NextVersionAsync(c, tx, ct);
        if (await ExecuteAsync(c, tx, "DELETE FROM targets WHERE id = @id", ct, ("id", id)) == 0)
        {
            // No row had this id, so the number taken above is given back and no change is logged.
            await tx.RollbackAsync(ct);
            return false;
        }
        await LogChangeAsync(c, tx, version, "remove", id, ct);
        await tx.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<TargetInfo>> ListAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The id settles the order of targets created at the same tick.
        await using var cmd = Command(c, null, $"SELECT {TargetColumns} FROM targets ORDER BY created_utc, id");
        return await ReadInfosAsync(cmd, ct);
    }

    public async Task<TargetInfo?> GetAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {TargetColumns} FROM targets WHERE id = @id", ("id", id));
        return (await ReadInfosAsync(cmd, ct)).FirstOrDefault();
    }

    public async Task<StoredPicture?> GetPictureAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT picture, picture_type FROM targets WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredPicture((byte[])r.GetValue(0), r.GetString(1)) : null;
    }

    public async Task<(long Version, IReadOnlyList<IndexedTarget> Targets)> LoadAllAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginSnapshotAsync(c, ct);
        // The number and the targets must come from the same snapshot, because the index later
        // asks only for changes above this number.
        long version;
        await using (var cmd = Command(c, tx, "SELECT version FROM counter WHERE id = 1"))
            version = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
        await using var all = Command(c, tx, $"SELECT {FeatureColumns} FROM targets");
        var targets = await ReadIndexedAsync(all, ct);
        await tx.CommitAsync(ct);
        return (version, targets);
    }

    public async Task<IReadOnlyList<TargetChange>> ChangesSinceAsync(long version, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The given version itself is excluded. RefreshAsync relies on the ascending order: it
        // lets the later entry for an id win and takes the last entry's number as the index's new
        // version.
        await using var cmd = Command(c, null, "SELECT version, kind, target_id FROM changes WHERE version > @v ORDER BY version", ("v", version));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<TargetChange>();
        while (await r.ReadAsync(ct)) list.Add(new TargetChange(r.GetInt64(0), r.GetString(1) == "add", r.GetString(2)));
        return list;
    }

    public async Task<long> CurrentVersionAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT version FROM counter WHERE id = 1");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// Ids without a row are left out, so the result may be shorter than the list. The chunks are
    /// read without a shared transaction; a target removed in between has its own later log entry.
    /// </summary>
    public async Task<IReadOnlyList<IndexedTarget>> LoadAsync(IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var result = new List<IndexedTarget>();
        if (ids.Count == 0) return result;
        await using var c = await OpenAsync(ct);
        foreach (var chunk in ids.Chunk(IdsPerQuery))
        {
            var names = chunk.Select((_, i) => "@p" + i).ToArray();
            await using var cmd = Command(c, null, $"SELECT {FeatureColumns} FROM targets WHERE id IN ({string.Join(", ", names)})",
                chunk.Select((id, i) => ("p" + i, (object)id)).ToArray());
            result.AddRange(await ReadIndexedAsync(cmd, ct));
        }
        return result;
    }

    /// <summary>
    /// Holds nothing to release at this level; a derived store that owns a data source disposes it
    /// in its override.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// ReadIndexedAsync depends on this order, with the points at position 8 and the descriptors at
    /// 9.
    /// </summary>
    private const string FeatureColumns = "id, name, metadata, url, width, height, feature_width, feature_height, points, descriptors";

    private static async Task<List<IndexedTarget>> ReadIndexedAsync(DbCommand cmd, CancellationToken ct)
    {
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<IndexedTarget>();
        while (await r.ReadAsync(ct))
        {
            // Reverses the byte copy made in AddAsync: every 4 bytes become one float, so 16 bytes
            // give 4 floats. Both directions use the machine's own byte order.
            var points = MemoryMarshal.Cast<byte, float>((byte[])r.GetValue(8)).ToArray();
            var features = new FeatureSet(r.GetInt32(6), r.GetInt32(7), points, (byte[])r.GetValue(9));
            list.Add(new IndexedTarget(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), features));
        }
        return list;
    }

    private static async Task<List<TargetInfo>> ReadInfosAsync(DbCommand cmd, CancellationToken ct)
    {
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<TargetInfo>();
        // The creation time is stored as ticks, which carry no time zone, so the UTC kind is set
        // again on reading.
        while (await r.ReadAsync(ct))
            list.Add(new TargetInfo(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
                r.GetInt32(6), new DateTime(r.GetInt64(7), DateTimeKind.Utc)));
        return list;
    }

    /// <summary>
    /// Steps the counter and reads the new value in one statement, so two writers cannot get the
    /// same number. From the initial 0 the first committed write gets 1.
    /// </summary>
    private static async Task<long> NextVersionAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "UPDATE counter SET version = version + 1 WHERE id = 1 RETURNING version");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    private static Task<int> LogChangeAsync(DbConnection c, DbTransaction tx, long version, string kind, string id, CancellationToken ct) =>
        ExecuteAsync(c, tx, "INSERT INTO changes (version, kind, target_id) VALUES (@v, @kind, @id)", ct, ("v", version), ("kind", kind), ("id", id));

    /// <summary>
    /// Returns the number of rows affected, by which RemoveAsync tells whether the target existed.
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The caller disposes the command. A null transaction suits single reads; statements that
    /// belong to a transaction have to pass it.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
