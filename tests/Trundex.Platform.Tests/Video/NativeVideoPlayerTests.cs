/*
 * Plays short videos in a VideoScene and checks what a caller sees of the player: events,
 * position, picture and log lines. Each test waits until the player is prepared, then steps frames
 * of 1/60 s and reads the number shown by the counter video, which is 2 s long at 30 pictures a
 * second. Expected pictures therefore follow from arithmetic: n steps from the start show picture
 * n / 2, rounded down. InProcessVideoPlayerTests inherits these tests and overrides InProcess, so
 * they must hold for both ways of decoding.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

[Collection(FfmpegCollection.Name)]
public class NativeVideoPlayerTests
{
    /// <summary>Whether the videos are decoded in this process; the same promises hold either way.</summary>
    protected virtual bool InProcess => false;

    /// <summary>
    /// Tests here build their scenes through this method because it passes InProcess on; a scene
    /// built without it would not follow the derived class's choice of decoder.
    /// </summary>
    private VideoScene Scene(string source, bool loop = false, bool playOnLoad = true) => new(source, loop, playOnLoad, inProcess: InProcess);

    [Fact]
    public void A_played_video_is_ready_once_with_its_size_and_length_and_shows_the_frame_due_at_each_moment()
    {
        using var host = Scene(TestVideos.Counter);
        Assert.False(host.Player.isPrepared);
        Assert.Null(host.Player.texture);
        Assert.Equal((0, 0), (host.Player.videoWidth, host.Player.videoHeight));

        host.RunUntil(() => host.Player.isPrepared, "ready");
        Assert.Equal(new[] { "ready" }, host.Events);
        Assert.Equal((64, 48), (host.Player.videoWidth, host.Player.videoHeight));
        Assert.Equal(2f, host.Player.duration, 4);
        Assert.True(host.Player.isPlaying);
        Assert.Equal(0, host.ShownCounterFrame());
        Assert.Same(host.Player.texture, host.Runtime.Find("Screen")!.GetComponent<Engine.Rendering.MeshRenderer>()!.Material!.Texture);

        // 1/60 s a frame over a 30 fps video: every picture shows for two frames, in order, none left out.
        var texture = host.Player.texture!;
        var shown = new List<int>();
        for (var frame = 1; frame <= 100; frame++)
        {
            host.TimedFrames(1);
            // New pictures go into the same texture object, so the material that holds it need not
            // be given another.
            Assert.Same(texture, host.Player.texture);
            shown.Add(host.ShownCounterFrame());
        }
        // Step 1 still shows picture 0, steps 2 and 3 show 1, and step 100 shows 50.
        Assert.Equal(Enumerable.Range(1, 100).Select(f => f / 2), shown);
        Assert.Equal(100f / 60, host.Player.seek, 3);
        Assert.Equal(0, host.Player.Playback!.FramesSkipped);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Two_runs_at_a_fixed_frame_time_show_the_same_pictures_at_the_same_frames()
    {
        List<int> Run()
        {
            using var host = Scene(TestVideos.Counter);
            host.RunUntil(() => host.Player.isPrepared, "ready");
            var seen = new List<int>();
            for (var i = 0; i < 40; i++)
            {
                host.TimedFrames(1);
                seen.Add(host.ShownCounterFrame());
                // The seek comes after the 21st step, so the remaining 19 entries also compare
                // what is shown while the player moves to 1.5 s.
                if (i == 20) host.Player.seek = 1.5f;
            }
            return seen;
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The picture is the time multiplied by 30 and rounded down: 1.234 s gives 37.02, so 37, and
    /// 1.99 s gives 59.7, so 59. Times outside the video are clamped to 0 to 2 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 30)]
    [InlineData(1.234, 37)]
    [InlineData(0.2, 6)]
    [InlineData(1.99, 59)]
    [InlineData(5.0, 59)]   // past the end: the last picture
    [InlineData(-1.0, 0)]
    public void Seeking_shows_exactly_the_frame_at_that_time(double seconds, int expected)
    {
        using var host = Scene(TestVideos.Counter, playOnLoad: false);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(3);
        Assert.False(host.Player.isPlaying);
        Assert.Equal(0, host.ShownCounterFrame());

        // 1.9 s is picture 57, which no case expects, so a second seek that did nothing would be
        // noticed, even in the case that ends at picture 0.
        host.Player.seek = 1.9f; // somewhere else first, so that the seek asked for really moves the decoder
        host.Settle();
        host.Player.seek = (float)seconds;
        host.Settle();
        host.Frame();
        Assert.Equal(expected, host.ShownCounterFrame());
        Assert.Equal(Math.Clamp(seconds, 0, 2), host.Player.seek, 4);
    }

    [Fact]
    public void Pause_keeps_the_position_and_the_picture_and_play_goes_on_from_there()
    {
        using var host = Scene(TestVideos.Counter);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(30);
        Assert.True(host.Player.Pause());
        Assert.False(host.Player.isPlaying);
        var position = host.Player.seek;
        var picture = host.ShownCounterFrame();
        host.TimedFrames(30);
        Assert.Equal(position, host.Player.seek);
        Assert.Equal(picture, host.ShownCounterFrame());

        Assert.True(host.Player.Play());
        // The 30 steps before the pause and these 12 make 0.7 s, which is picture 21; the 30
        // paused steps add nothing.
        host.TimedFrames(12);
        Assert.Equal(position + 0.2f, host.Player.seek, 3);
        Assert.Equal(21, host.ShownCounterFrame());
    }

    [Fact]
    public void The_end_is_raised_once_at_the_videos_length_and_play_then_starts_again_from_the_beginning()
    {
        using var host = Scene(TestVideos.Counter);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        // 119 steps reach about 1.983 s, just short of the length, so the next step alone must
        // raise the end.
        host.TimedFrames(119);
        Assert.Equal(new[] { "ready" }, host.Events);
        host.TimedFrames(1);
        Assert.Equal(new[] { "ready", "end" }, host.Events);
        Assert.False(host.Player.isPlaying);
        Assert.Equal(59, host.ShownCounterFrame());
        host.TimedFrames(30);
        Assert.Equal(new[] { "ready", "end" }, host.Events);
        Assert.Equal(2f, host.Player.seek, 4);

        // Play at the end goes back to 0 first, so one step later the position is 1/60 s.
        host.Player.Play();
        host.TimedFrames(1);
        Assert.True(host.Player.isPlaying);
        Assert.Equal(0, host.ShownCounterFrame());
        Assert.Equal(1f / 60, host.Player.seek, 4);
    }

    [Fact]
    public void A_looping_player_raises_end_at_each_pass_and_plays_on_from_the_start()
    {
        using var host = Scene(TestVideos.Counter, loop: true);
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(120);
        Assert.Equal(new[] { "ready", "end" }, host.Events);
        Assert.True(host.Player.isPlaying);
        Assert.Equal(0, host.ShownCounterFrame());
        // The second pass counts from 0 again: 21 steps are 0.35 s, picture 10. The 99 after them
        // complete its 120 steps and raise the second end.
        host.TimedFrames(21);
        Assert.Equal(10, host.ShownCounterFrame());
        host.TimedFrames(99);
        Assert.Equal(new[] { "ready", "end", "end" }, host.Events);
    }

    [Fact]
    public void A_video_with_sound_plays_its_pictures_and_says_once_that_it_is_silent_without_an_audio_device()
    {
        using var host = Scene(TestVideos.Path("with-sound.mp4"));
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(70);
        Assert.Equal(new[] { "ready", "end" }, host.Events);
        Assert.Single(host.Log.Texts(), l => l.Contains("has sound") && l.Contains("no audio device"));
    }

    [Fact]
    public void Setting_another_source_plays_that_video_instead()
    {
        using var host = Scene(TestVideos.Path("with-sound.mp4"));
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.Player.source = TestVideos.Counter;
        // Setting the source clears the flag at once; otherwise the wait below would pass on the
        // first video.
        Assert.False(host.Player.isPrepared);
        host.RunUntil(() => host.Player.isPrepared, "the second ready");
        Assert.Equal((64, 48), (host.Player.videoWidth, host.Player.videoHeight));
        Assert.Equal(new[] { "ready", "ready" }, host.Events);
    }

    [Fact]
    public void A_file_cut_short_plays_what_is_there_and_ends_with_one_line()
    {
        using var host = Scene(TestVideos.Path("pattern-cut.mp4"));
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.RunUntil(() => host.Events.Contains("end"), "the end");
        // The range asks that something was played and that the end came early, without fixing
        // where the cut falls.
        Assert.InRange(host.Player.seek, 0.1f, 1.95f);
        Assert.Single(host.Log.Texts(LogLevel.Warning), l => l.Contains("pattern-cut.mp4") && l.Contains("cut short"));
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }
}
