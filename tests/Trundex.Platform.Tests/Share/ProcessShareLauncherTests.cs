/*
 * Starts real programs through ProcessShareLauncher and checks both directions: input and
 * arguments must reach the program unchanged, and its exit status must come back through the task
 * that Start returns. A program that cannot be started is reported by Start itself, as an
 * exception. The tests need tee and sh on the machine.
 */
using System.ComponentModel;
using System.Text;
using Trundex.Platform.Share;

namespace Trundex.Platform.Tests.Share;

public sealed class ProcessShareLauncherTests
{
    [Fact]
    public void The_input_reaches_the_program_unchanged_and_each_argument_arrives_whole()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-launch-").FullName;
        try
        {
            var target = Path.Combine(folder, "out; rm -rf ~ $(id).txt");
            const string text = "héllo  \n  $(id) `x` 'q' \"r\"";

            new ProcessShareLauncher().Start("tee", [target], Encoding.UTF8.GetBytes(text));

            // The task is not awaited, so the file is polled until it holds the full text; tee may
            // have created it before writing everything.
            for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && !(File.Exists(target) && File.ReadAllText(target) == text);) Thread.Sleep(10);
            Assert.Equal(text, File.ReadAllText(target));
            Assert.Single(Directory.GetFiles(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A program ended by signal 9 is reported as 128 + 9 = 137.
    /// </summary>
    [Theory]
    [InlineData("exit 0", 0)]
    [InlineData("exit 3", 3)]
    [InlineData("kill -9 $$", 137)]
    public async Task The_program_is_waited_for_off_the_caller_and_its_exit_status_handed_back(string command, int status)
    {
        var exit = new ProcessShareLauncher().Start("sh", ["-c", command]);

        Assert.Equal(status, await exit.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    // Started synchronously: the failure to start comes from the call itself, not from its task.
    private static void StartMissing() => _ = new ProcessShareLauncher().Start("trundex-no-such-program", []);

    [Fact]
    public void A_program_that_is_not_installed_fails_with_the_not_found_code()
    {
        // Error code 2 is ENOENT, no such file.
        var e = Assert.Throws<Win32Exception>(StartMissing);
        Assert.Equal(2, e.NativeErrorCode);
    }
}
