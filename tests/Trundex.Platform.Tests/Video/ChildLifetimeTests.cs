using System.Diagnostics;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>A helper dies with the app, and only with the app.</summary>
[Collection(FfmpegCollection.Name)]
public class ChildLifetimeTests
{
    [Fact]
    public void A_helper_started_from_a_thread_that_ends_keeps_running()
    {
        Assert.True(FfmpegTools.KillsChildrenWithParent, "setpriv (util-linux) is missing");
        var folder = Directory.CreateTempSubdirectory("trundex-child-").FullName;
        try
        {
            var fake = Path.Combine(folder, "ffmpeg");
            // With exec the sleep takes over the shell's process, so stopping the child leaves no
            // separate sleep behind.
            File.WriteAllText(fake, "#!/bin/sh\nexec sleep 600\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var tools = new FfmpegTools(folder);
            Process? child = null;
            string? task = null;
            var starter = new Thread(() =>
            {
                // Read on the starting thread itself: the link resolves to the reader's own
                // "pid/task/tid", which is relative to /proc.
                task = new DirectoryInfo("/proc/thread-self").LinkTarget;
                child = tools.Start(tools.FfmpegPath, Array.Empty<string>(), out _);
            });
            starter.Start();
            starter.Join();
            Assert.NotNull(child);
            try
            {
                // Once the starting thread is gone from the system, a signal tied to it would have been sent.
                for (var until = DateTime.UtcNow.AddSeconds(30); Directory.Exists("/proc/" + task) && DateTime.UtcNow < until;) Thread.Sleep(10);
                Assert.False(Directory.Exists("/proc/" + task));
                Assert.False(child.WaitForExit(TimeSpan.FromSeconds(2)), "the helper was killed when the thread that started it ended");
            }
            finally { ChildProcesses.Stop(child); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
