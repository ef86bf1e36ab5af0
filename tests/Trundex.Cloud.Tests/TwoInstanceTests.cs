/*
 * Runs two services side by side on one new PostgreSQL database, each with its own data folder,
 * and checks that a change made through one shows in the other's next answer. There are no waits
 * between a change and the check, so an instance has to catch up when it is asked, not some time
 * later. The tests are skipped when PostgresFixture gives a reason why the database is missing.
 */
using System.Net;

namespace Trundex.Cloud.Tests;

/// <summary>Two instances on one PostgreSQL database hold no state of their own beyond it.</summary>
public sealed class TwoInstanceTests(PostgresFixture postgres) : IClassFixture<PostgresFixture>
{
    [SkippableFact]
    public async Task Each_instance_sees_the_others_adds_and_removes()
    {
        Skip.If(PostgresFixture.Missing is not null, PostgresFixture.Missing);
        var database = postgres.NewDatabase();
        using var dirA = new TempFolder();
        using var dirB = new TempFolder();
        // Disposal runs in reverse order of declaration, so both instances stop before their
        // folders are deleted.
        await using var a = await ServiceHarness.StartAsync(ServiceHarness.Postgres(database, dirA.Path));
        await using var b = await ServiceHarness.StartAsync(ServiceHarness.Postgres(database, dirB.Path));

        var id = await a.AddOkAsync(Pictures.Target(21), "poster 21", "http://videos.test/21.mp4");
        Assert.Equal("poster 21", (await b.QueryAsync(Pictures.View(21))).GetProperty("name").GetString());
        Assert.Single(await b.ListAsync());

        await b.AddOkAsync(Pictures.Target(22), "poster 22");
        Assert.Equal("poster 22", (await a.QueryAsync(Pictures.View(22))).GetProperty("name").GetString());
        // The name was added through A and is now refused by B, so names must be unique across the
        // database and not just within one instance.
        using var twice = await b.AddAsync(Pictures.Target(23), "poster 21");
        Assert.Equal(HttpStatusCode.Conflict, twice.StatusCode);

        // An add and a remove that both happen between two of A's queries leave nothing in A's index.
        var brief = await b.AddOkAsync(Pictures.Target(24), "poster 24");
        await b.Http.DeleteAsync($"targets/{brief}");
        Assert.Equal(404, (await a.QueryAsync(Pictures.View(24))).GetProperty("cloudCode").GetInt32());
        // A 404 alone could also mean that a leftover entry failed to match, so the index itself
        // is checked for the id, after the query that had A answer from its current state.
        Assert.False(a.App.Recognition.Index.Contains(brief));

        Assert.Equal(HttpStatusCode.NoContent, (await b.Http.DeleteAsync($"targets/{id}")).StatusCode);
        Assert.Equal(404, (await a.QueryAsync(Pictures.View(21))).GetProperty("cloudCode").GetInt32());
        // A never handled this removal itself, yet must answer that the target is gone.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Http.DeleteAsync($"targets/{id}")).StatusCode);
    }

    [SkippableFact]
    public async Task Instances_started_together_on_an_empty_database_both_come_up()
    {
        Skip.If(PostgresFixture.Missing is not null, PostgresFixture.Missing);
        var database = postgres.NewDatabase();
        using var dirA = new TempFolder();
        using var dirB = new TempFolder();
        // Both starts are under way before either is awaited, so their first-time setup of the
        // empty database can overlap.
        var starts = await Task.WhenAll(
            ServiceHarness.StartAsync(ServiceHarness.Postgres(database, dirA.Path)),
            ServiceHarness.StartAsync(ServiceHarness.Postgres(database, dirB.Path)));
        foreach (var s in starts) await using (s) Assert.Empty(await s.ListAsync());
    }
}
