/*
 * Feeds frame times to a StartupCollection whose callback counts its runs. The delay is measured
 * from the first frame at 5.0 and not from zero, so 5.99 is too early, 6.0 is due, and later
 * frames add nothing.
 */
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class StartupCollectionTests
{
    [Fact]
    public void It_collects_once_when_the_delay_has_passed_since_the_first_frame()
    {
        var collections = 0;
        var startup = new StartupCollection(TimeSpan.FromSeconds(1), () => collections++);
        var frames = new[] { 5.0, 5.5, 5.99 };

        foreach (var t in frames) startup.AfterFrame(TimeSpan.FromSeconds(t));
        Assert.Equal(0, collections);

        startup.AfterFrame(TimeSpan.FromSeconds(6.0));
        startup.AfterFrame(TimeSpan.FromSeconds(6.02));
        startup.AfterFrame(TimeSpan.FromSeconds(60));

        Assert.Equal(1, collections);
        Assert.True(startup.Done);
    }
}
