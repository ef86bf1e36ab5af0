/*
 * Replaces ffprobe or ffmpeg by a script that sleeps, opens a video with a one-second time-out,
 * and checks for a single error event, a single logged line and a stopped process. FakeTools
 * builds the folder that FfmpegTools is pointed at, and learns the script's process id from a file
 * the script writes.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>An ffprobe or ffmpeg that never answers is given up after its time-out, and stopped.</summary>
[Collection(FfmpegCollection.Name)]
public class HungHelperTests
{
    [Theory]
    [InlineData("ffprobe", "ffprobe gave no answer within 1 s")]
    [InlineData("ffmpeg", "ffmpeg gave no picture within 1 s")]
    public void A_helper_that_never_answers_fails_the_video_in_one_line_and_is_stopped(string hung, string reason)
    {
        // Declared before the host, so it is disposed after it and the folder outlasts the player
        // that uses it.
        using var tools = new FakeTools(hung);
        using var host = new VideoScene(TestVideos.Counter, tools: new FfmpegTools(tools.Folder) { AnswerTimeout = TimeSpan.FromSeconds(1) });
        host.RunUntil(() => host.Events.Contains("error"), "the error event", realSeconds: 15);

        Assert.Equal(new[] { "error" }, host.Events);
        var line = Assert.Single(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(reason, line.Text);
        Assert.False(host.IsHeld);
        Assert.True(tools.HungProcessEnded(TimeSpan.FromSeconds(10)), $"the hung {hung} still runs");
    }

    /// <summary>A folder with the real ffmpeg and ffprobe, one of them replaced by a script that writes its process id and sleeps.</summary>
    private sealed class FakeTools : IDisposable
    {
        private readonly string _pidFile;

        public FakeTools(string hung)
        {
            Folder = Directory.CreateTempSubdirectory("trundex-hung-").FullName;
            _pidFile = Path.Combine(Folder, "hung.pid");
            foreach (var name in new[] { "ffmpeg", "ffprobe" })
            {
                var path = Path.Combine(Folder, name);
                if (name == hung)
                {
                    // The id is written before exec, which keeps it, so the file names the
                    // sleeping process itself.
                    File.WriteAllText(path, $"#!/bin/sh\necho $$ > '{_pidFile}'\nexec sleep 600\n");
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
                else File.CreateSymbolicLink(path, "/usr/bin/" + name);
            }
        }

        public string Folder { get; }

        public bool HungProcessEnded(TimeSpan within)
        {
            // Throws if the script never ran, so a tool that was not started cannot pass as one
            // that was stopped.
            var pid = File.ReadAllText(_pidFile).Trim();
            for (var until = DateTime.UtcNow + within; DateTime.UtcNow < until; Thread.Sleep(20))
                if (!IsRunning(pid)) return true;
            return !IsRunning(pid);
        }

        private static bool IsRunning(string pid)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                // In "1234 (sleep) S 1" the state letter stands two characters after the last
                // closing parenthesis; the last, because the name may contain some itself. Z is a
                // process that has ended but has not yet been collected by its parent.
                return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
            }
            catch (IOException) { return false; }
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
