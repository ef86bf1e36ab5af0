/*
 * Runs a private PostgreSQL server for tests. Start finds the installed programs, makes a
 * temporary folder, initialises a cluster in it and starts the server; CreateDatabase then adds
 * databases, and Dispose stops the server and deletes the folder. The server's programs go through
 * Server, which picks the path and the user, and then Run, which waits for the exit and turns
 * failure into an exception.
 */
using System.Diagnostics;

namespace Trundex.Cloud.Fixtures;

/// <summary>
/// A throw-away PostgreSQL server in a temporary folder, reachable only through a Unix socket in
/// that folder. As root the server's programs run as the postgres user, since they refuse root.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    /// <summary>
    /// The number only names the socket file here. Several servers can share it, because each has
    /// its socket in its own folder.
    /// </summary>
    private const int Port = 5432;
    private readonly string _bin;
    private readonly bool _asPostgres;

    public string Folder { get; }

    private PostgresServer(string bin, string folder, bool asPostgres)
    {
        _bin = bin;
        Folder = folder;
        _asPostgres = asPostgres;
    }

    /// <summary>Where the server's programs are, or null when PostgreSQL is not installed.</summary>
    public static string? FindBinaries()
    {
        // Version folders are sorted as numbers, newest first, so 16 comes before 9, which text
        // order would reverse. Names that are not whole numbers count as 0, and a version without
        // both initdb and pg_ctl is passed over.
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
            .Select(d => Path.Combine(d, "bin"))
            .FirstOrDefault(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")));
    }

    public static PostgresServer Start()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException("PostgreSQL's server programs are not installed (scripts/setup.sh installs them)");
        var folder = Directory.CreateTempSubdirectory("trundex-pg-").FullName;
        var asPostgres = Environment.UserName == "root";
        // The folder was created by root, so the postgres user could not write the cluster into it
        // without this change of owner.
        if (asPostgres) Run("chown", ["postgres:postgres", folder]);
        var server = new PostgresServer(bin, folder, asPostgres);
        try
        {
            server.Server("initdb", ["-D", Path.Combine(folder, "db"), "-A", "trust", "-U", "app", "--no-sync"]);
            // The -w option makes pg_ctl wait until the server is ready, so callers can connect as
            // soon as Start returns. Turning fsync off trades crash durability for speed, which
            // suits data that is thrown away.
            server.Server("pg_ctl", ["-D", Path.Combine(folder, "db"), "-w", "-l", Path.Combine(folder, "log"),
                "-o", $"-p {Port} -k {folder} -c listen_addresses='' -c fsync=off -c max_connections=300", "start"]);
        }
        catch
        {
            // The caller gets no object to dispose when setup fails, so a half-started server and
            // its folder are removed here before the error goes on.
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>
    /// A host that begins with a slash is taken by the client as a socket folder, not a network
    /// name.
    /// </summary>
    public string ConnectionString(string database = "postgres") =>
        $"Host={Folder};Port={Port};Username=app;Database={database};Maximum Pool Size=100";

    /// <summary>Makes an empty database and returns its connection string.</summary>
    public string CreateDatabase(string name)
    {
        // The name goes into the SQL text unquoted, as CREATE DATABASE takes no parameters. Hence
        // "t1" passes, while "T1" or "a-b" throws.
        if (!name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')) throw new ArgumentException("plain database names only");
        Server("psql", ["-h", Folder, "-p", Port.ToString(), "-U", "app", "-d", "postgres", "-v", "ON_ERROR_STOP=1", "-q", "-c", $"CREATE DATABASE {name}"]);
        return ConnectionString(name);
    }

    public void Dispose()
    {
        try
        {
            // The pid file is there only once the server has been started, so a failure in initdb
            // skips the stop. Immediate mode leaves out the clean shutdown, as the data is deleted
            // next, and the folder goes even if stopping throws.
            if (File.Exists(Path.Combine(Folder, "db", "postmaster.pid")))
                Server("pg_ctl", ["-D", Path.Combine(Folder, "db"), "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private void Server(string program, string[] args)
    {
        var path = Path.Combine(_bin, program);
        // The client may be installed apart from the server programs; the bare name is then looked
        // up on the PATH.
        if (program == "psql" && !File.Exists(path)) path = "psql";
        if (_asPostgres) Run("runuser", ["-u", "postgres", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {file}");
        // Both pipes are read while the program runs; reading one after the other could hang once
        // the unread pipe fills up.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree is killed because under runuser the real program is a child of the
            // started process.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} took over a minute");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
    }
}
