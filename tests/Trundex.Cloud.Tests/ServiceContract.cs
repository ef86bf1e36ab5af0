/*
 * Holds one set of HTTP tests that runs once against SQLite and once against PostgreSQL. The
 * abstract class has the tests, and each subclass supplies the options for its database and may
 * skip when that database can't be reached. Tests start the service through the private
 * StartAsync, never through the harness directly, so the skip check comes first. xUnit makes a new
 * instance for each test, which gives each one its own Data folder and its own database. Within a
 * test, Options must lead to the same database on each call, because the restart test starts the
 * service twice.
 */
using System.Net;
using System.Text.Json;
using Trundex.Cloud.Service;

namespace Trundex.Cloud.Tests;

/// <summary>What the service does whatever database it keeps its targets in.</summary>
public abstract class ServiceContract : IDisposable
{
    protected TempFolder Data { get; } = new();

    /// <summary>Options for an instance on this test's database; every call is the same database.</summary>
    protected abstract CloudOptions Options();

    /// <summary>
    /// Does nothing by default. An override skips by throwing, which is reported as a skip only
    /// under SkippableFact; under a plain Fact it would count as a failure.
    /// </summary>
    protected virtual void SkipIfUnavailable() { }

    /// <summary>
    /// The skip check has to run before Options, since the PostgreSQL subclass creates its database
    /// there.
    /// </summary>
    private Task<ServiceHarness> StartAsync()
    {
        SkipIfUnavailable();
        return ServiceHarness.StartAsync(Options());
    }

    [SkippableFact]
    public async Task Added_targets_are_listed_fetched_and_removed()
    {
        await using var s = await StartAsync();
        using var added = await s.AddAsync(Pictures.Target(1), "Poster one", "http://videos.test/one.mp4|the first poster", "800", "600", "bundle://none");
        Assert.Equal(HttpStatusCode.Created, added.StatusCode);
        var id = JsonDocument.Parse(await added.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString()!;
        var other = await s.AddOkAsync(Pictures.Target(2), "Poster two");

        var list = await s.ListAsync();
        // Sorting the names keeps the test free of any promise about the order of the list.
        Assert.Equal(["Poster one", "Poster two"], list.Select(t => t.GetProperty("name").GetString()).Order());

        var fetched = JsonDocument.Parse(await s.Http.GetStringAsync($"targets/{id}")).RootElement;
        Assert.Equal("http://videos.test/one.mp4|the first poster", fetched.GetProperty("metadata").GetString());
        Assert.Equal("bundle://none", fetched.GetProperty("url").GetString());
        Assert.Equal(800, fetched.GetProperty("width").GetInt32());
        Assert.Equal(600, fetched.GetProperty("height").GetInt32());
        // The stored picture must come back byte for byte. This also relies on Pictures.Target
        // giving the same bytes each time for one seed.
        Assert.Equal(Pictures.Target(1), await s.Http.GetByteArrayAsync($"targets/{id}/picture"));

        // Without a size given, the picture's own pixel size is the target's.
        var second = JsonDocument.Parse(await s.Http.GetStringAsync($"targets/{other}")).RootElement;
        Assert.Equal((480, 480), (second.GetProperty("width").GetInt32(), second.GetProperty("height").GetInt32()));

        Assert.Equal(HttpStatusCode.NoContent, (await s.Http.DeleteAsync($"targets/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync($"targets/{id}")).StatusCode);
        // Removing the same id again answers 404 rather than 204, so a client can tell that
        // nothing was there.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.DeleteAsync($"targets/{id}")).StatusCode);
        Assert.Equal(["Poster two"], (await s.ListAsync()).Select(t => t.GetProperty("name").GetString()));
    }

    [SkippableFact]
    public async Task A_query_finds_the_right_target_in_turned_tilted_blurred_noisy_views()
    {
        await using var s = await StartAsync();
        for (var i = 1; i <= 6; i++) await s.AddOkAsync(Pictures.Target(i), $"poster {i}", $"http://videos.test/{i}.mp4|clip {i}");

        // Each row names the target's seed and how its view is distorted. The targets come in a
        // different order from the one they were added in, so an answer that followed the order of
        // adding would fail.
        var views = new (int Seed, double Turn, double Tilt, double Scale, double Blur, double Noise)[]
        {
            (2, 0, 0, 0.9, 0, 0),
            (3, 35, 30, 0.7, 1.0, 8),
            (5, -60, 45, 0.6, 1.5, 12),
            (6, 170, 55, 0.8, 1.0, 10),
            (4, 10, 20, 0.45, 0.8, 6),
            (1, 120, 58, 0.6, 1.0, 8),
            (3, -20, 60, 0.75, 1.2, 8),
        };
        foreach (var v in views)
        {
            var r = await s.QueryAsync(Pictures.View(v.Seed, v.Turn, v.Tilt, v.Scale, v.Blur, v.Noise));
            // A query without a match is still an HTTP success, so the outcome has to be read from
            // cloudCode in the body.
            Assert.True(r.GetProperty("cloudCode").GetInt32() == 200, $"view {v} not recognised: {r}");
            // Checks the property names and their order, so adding, renaming or moving a field in
            // the answer fails here.
            Assert.Equal(["url", "name", "metadata", "cloudCode", "width", "height"], r.EnumerateObject().Select(p => p.Name));
            Assert.Equal($"poster {v.Seed}", r.GetProperty("name").GetString());
            Assert.Equal($"http://videos.test/{v.Seed}.mp4|clip {v.Seed}", r.GetProperty("metadata").GetString());
            // AddOkAsync sends no url, and the answer must then carry an empty string instead of
            // null or a missing field.
            Assert.Equal("", r.GetProperty("url").GetString());
            Assert.Equal(480, r.GetProperty("width").GetInt32());
        }
    }

    [SkippableFact]
    public async Task Pictures_that_are_not_targets_match_nothing()
    {
        await using var s = await StartAsync();
        for (var i = 1; i <= 6; i++) await s.AddOkAsync(Pictures.Target(i), $"poster {i}");
        for (var seed = 1000; seed < 1012; seed++)
        {
            // The turn varies with the seed and stays below 90 degrees: seed 1000 gives 13000 % 90
            // = 40, and seed 1001 gives 53.
            var r = await s.QueryAsync(Pictures.View(seed, turn: seed * 13 % 90, tilt: 30));
            Assert.True(r.GetProperty("cloudCode").GetInt32() == 404, $"non-target {seed} matched: {r}");
            Assert.Equal("", r.GetProperty("name").GetString());
        }
    }

    [SkippableFact]
    public async Task A_removed_target_is_no_longer_recognised_and_a_name_is_taken_once()
    {
        await using var s = await StartAsync();
        var id = await s.AddOkAsync(Pictures.Target(7), "poster 7");
        await s.AddOkAsync(Pictures.Target(8), "poster 8");
        // The picture is a new one and only the name repeats, so the conflict can come from
        // nothing but the name.
        using var again = await s.AddAsync(Pictures.Target(9), "poster 7");
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Contains("poster 7", await again.Content.ReadAsStringAsync());

        // Shows that the view is recognised while its target exists; otherwise the 404 after the
        // removal would prove nothing.
        Assert.Equal("poster 7", (await s.QueryAsync(Pictures.View(7))).GetProperty("name").GetString());
        await s.Http.DeleteAsync($"targets/{id}");
        Assert.Equal(404, (await s.QueryAsync(Pictures.View(7))).GetProperty("cloudCode").GetInt32());
        Assert.Equal("poster 8", (await s.QueryAsync(Pictures.View(8))).GetProperty("name").GetString());
        Assert.Equal(["poster 8"], (await s.ListAsync()).Select(t => t.GetProperty("name").GetString()));
    }

    [SkippableFact]
    public async Task Targets_survive_a_restart()
    {
        string removed;
        // The first instance is stopped and disposed at the end of this block, so the second can
        // know the targets only from what was stored.
        await using (var first = await StartAsync())
        {
            await first.AddOkAsync(Pictures.Target(11), "poster 11", "http://videos.test/11.mp4");
            removed = await first.AddOkAsync(Pictures.Target(12), "poster 12");
            await first.Http.DeleteAsync($"targets/{removed}");
        }
        await using var second = await StartAsync();
        Assert.Equal(["poster 11"], (await second.ListAsync()).Select(t => t.GetProperty("name").GetString()));
        var r = await second.QueryAsync(Pictures.View(11));
        Assert.Equal("poster 11", r.GetProperty("name").GetString());
        Assert.Equal("http://videos.test/11.mp4", r.GetProperty("metadata").GetString());
        // The target removed before the restart must not come back when the stored ones are
        // loaded.
        Assert.Equal(404, (await second.QueryAsync(Pictures.View(12))).GetProperty("cloudCode").GetInt32());
    }

    public void Dispose()
    {
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class SqliteServiceTests : ServiceContract
{
    protected override CloudOptions Options() => ServiceHarness.Sqlite(Data.Path);
}

/// <summary>
/// The fixture is shared by all tests of this class, while the database name is kept per test.
/// </summary>
public sealed class PostgresServiceTests(PostgresFixture postgres) : ServiceContract, IClassFixture<PostgresFixture>
{
    /// <summary>
    /// Filled by the first call to Options and reused by later ones. Without it the second start in
    /// the restart test would get a new, empty database.
    /// </summary>
    private string? _database;

    /// <summary>
    /// Missing is null when PostgreSQL can be used and otherwise holds the reason, which becomes
    /// the skip message.
    /// </summary>
    protected override void SkipIfUnavailable() => Skip.If(PostgresFixture.Missing is not null, PostgresFixture.Missing);

    protected override CloudOptions Options() => ServiceHarness.Postgres(_database ??= postgres.NewDatabase(), Data.Path);
}
