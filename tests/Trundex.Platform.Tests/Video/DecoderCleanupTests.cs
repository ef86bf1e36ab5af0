using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

/// <summary>No ffmpeg and no decoding thread outlive the player that started them.</summary>
[Collection(FfmpegCollection.Name)]
public class DecoderCleanupTests
{
    [Fact]
    public void Destroying_a_player_mid_decode_stops_its_ffmpeg_and_its_worker()
    {
        // A minute of pictures is far more than the pipe and the queue hold: its ffmpeg cannot have finished.
        using var host = new VideoScene(TestVideos.Long);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(10);
        Assert.Equal(1, ChildProcessCensus.Ffmpeg());
        Assert.NotEqual(0, DecoderThreads()); // the worker, and the threads converting its pictures

        host.Runtime.DestroyNow(host.Runtime.Find("Screen")!);

        Assert.Equal(0, ChildProcessCensus.Ffmpeg());
        Assert.Equal(0, DecoderThreadsAfterExit());
    }

    [Fact]
    public void Replacing_the_scene_while_a_video_opens_leaves_nothing_behind()
    {
        using var host = new VideoScene(TestVideos.Counter);
        host.Runtime.Frame(0); // the player starts and begins to open the file
        host.Runtime.Scenes.Load("empty");
        host.Runtime.Frame(0);
        Assert.Null(host.Runtime.Find("Screen"));
        Assert.Equal(0, ChildProcessCensus.Ffmpeg());
        Assert.Equal(0, DecoderThreadsAfterExit());
        Assert.False(host.IsHeld);
    }

    [Fact]
    public void Seeking_back_and_forth_keeps_one_ffmpeg_at_most()
    {
        using var host = new VideoScene(TestVideos.Counter);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        for (var i = 0; i < 8; i++)
        {
            host.Player.seek = i % 2 == 0 ? 1.8f : 0.3f;
            host.Settle();
            host.Frame();
            Assert.InRange(ChildProcessCensus.Ffmpeg(), 0, 1);
        }
        Assert.Equal(9, host.ShownCounterFrame());
    }

    /// <summary>
    /// The decoding threads once the ones that have ended are gone: the system drops a thread's
    /// entry a moment after the thread has finished, so this waits up to a second for that.
    /// </summary>
    private static int DecoderThreadsAfterExit()
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && DecoderThreads() > 0;) Thread.Sleep(10);
        return DecoderThreads();
    }

    /// <summary>The decoding threads of this process, by their names.</summary>
    private static int DecoderThreads()
    {
        var count = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{Environment.ProcessId}/task"))
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; }
            if (name.StartsWith("video decoder", StringComparison.Ordinal)) count++;
        }
        return count;
    }
}
