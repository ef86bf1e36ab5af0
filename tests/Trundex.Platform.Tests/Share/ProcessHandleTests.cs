using System.Text;
using Trundex.Platform.Share;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Share;

/// <summary>Launches leave nothing open behind them; alone, so that the count is this test's own.</summary>
[Collection(DescriptorCountCollection.Name)]
public sealed class ProcessHandleTests
{
    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    private static async Task LaunchAsync(ProcessShareLauncher launcher, int i)
    {
        var exit = i % 2 == 0
            ? launcher.Start("sh", ["-c", "exit 0"])
            : launcher.Start("sh", ["-c", "cat > /dev/null"], Encoding.UTF8.GetBytes($"picture {i}"));
        Assert.Equal(0, await exit.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task Twenty_launches_with_and_without_input_leave_no_descriptor_open()
    {
        var launcher = new ProcessShareLauncher();
        // The first launches open what the process keeps for all later ones (the child-exit signal pipe).
        await LaunchAsync(launcher, 0);
        await LaunchAsync(launcher, 1);
        var before = OpenDescriptors();

        for (var i = 0; i < 20; i++) await LaunchAsync(launcher, i);

        // Not more than before: a worker of an earlier test may still close one of its own meanwhile.
        var after = OpenDescriptors();
        Assert.True(after <= before, $"{after - before} more descriptors open after the launches ({before} before)");
    }
}
