/*
 * Stores five generated targets in a service on SQLite and checks that a view of each comes back
 * with its own name, while views made from seeds 100 to 110 get cloudCode 404.
 */
namespace Trundex.Cloud.Tests;

public sealed class SmokeTests
{
    [Fact]
    public async Task Finds()
    {
        using var dir = new TempFolder();
        await using var s = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(dir.Path));
        for (var i = 1; i <= 5; i++) await s.AddOkAsync(Pictures.Target(i), "t" + i, "http://v/" + i + ".mp4");
        for (var i = 1; i <= 5; i++)
        {
            var r = await s.QueryAsync(Pictures.View(i));
            Assert.Equal("t" + i, r.GetProperty("name").GetString());
        }
        for (var i = 100; i <= 110; i++)
        {
            var r = await s.QueryAsync(Pictures.View(i));
            Assert.Equal(404, r.GetProperty("cloudCode").GetInt32());
        }
    }
}
