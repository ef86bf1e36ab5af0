/*
 * Checks a player's sound against real ffmpeg output, with a recording device in place of a real
 * one. VideoScene is given a RecordingAudio, the player opens a RecordingTrack through it and
 * writes samples there, and the tests read back what arrived. Nothing drains the track by itself:
 * its queue shrinks only when a test calls PlayedSeconds or the player clears it.
 */
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

[Collection(FfmpegCollection.Name)]
public class VideoSoundTests
{
    [Fact]
    public void The_sound_track_is_fed_ahead_of_the_picture_held_while_paused_and_restarted_by_a_seek()
    {
        using var host = new VideoScene(TestVideos.Path("with-sound-4s.mp4"), playOnLoad: true, audio: new RecordingAudio());
        var audio = (RecordingAudio)host.Runtime.Services.Get<IAudioOutput>();
        host.RunUntil(() => host.Player.isPrepared, "ready");
        var track = Assert.Single(audio.Tracks);
        Assert.Equal((48_000, 2), (track.Rate, track.Channels));

        // 12,000 frames are a quarter of a second at 48,000 a second; they come from a separate
        // process, hence the wait in real time.
        RealTimeUntil(host, () => track.Frames >= 12_000);
        host.TimedFrames(30);
        track.PlayedSeconds(0.5);
        host.TimedFrames(1);
        Assert.True(track.Playing);
        // The upper bound of one second shows that the feed is limited: the whole 4 s track must
        // not be written at once.
        Assert.InRange(track.Frames, 12_000, 48_000);
        Assert.Contains(track.Samples.Take(48_000), s => Math.Abs((int)s) > 1000); // the sine, not silence

        host.Player.Pause();
        host.TimedFrames(1);
        Assert.False(track.Playing);

        var clears = track.Clears;
        host.Player.seek = 0.1f;
        // No frame runs between the seek and these checks, so setting seek must itself clear the
        // track, once.
        Assert.Equal(clears + 1, track.Clears);
        Assert.Equal(0, track.Frames);
        host.Player.Play();
        RealTimeUntil(host, () => track.Frames >= 12_000);
        Assert.DoesNotContain(host.Log.Texts(), l => l.Contains("without sound"));
    }

    [Fact]
    public void Destroying_a_player_with_sound_stops_both_of_its_ffmpegs()
    {
        using var host = new VideoScene(TestVideos.Path("with-sound.mp4"), audio: new RecordingAudio());
        host.RunUntil(() => host.Player.isPrepared, "ready");
        host.TimedFrames(5);
        host.Runtime.DestroyNow(host.Runtime.Find("Screen")!);
        Assert.Equal(0, ChildProcessCensus.Ffmpeg());
    }

    /// <summary>Frames at about the pace of a window, so that ffmpeg's sound arrives while the picture plays.</summary>
    private static void RealTimeUntil(VideoScene host, Func<bool> condition)
    {
        // At least 10 ms a round gives ffmpeg 3 s or more of real time before the test fails.
        for (var i = 0; i < 300 && !condition(); i++)
        {
            Thread.Sleep(10);
            host.Frame();
        }
        Assert.True(condition(), "no sound came");
    }

    private sealed class RecordingAudio : IAudioOutput
    {
        public List<RecordingTrack> Tracks { get; } = new();

        public IAudioTrack? Open(int sampleRate, int channels, out string problem)
        {
            problem = "";
            var track = new RecordingTrack(sampleRate, channels);
            Tracks.Add(track);
            return track;
        }
    }

    /// <summary>Keeps what it is given; <see cref="PlayedSeconds"/> stands for the device playing some of it.</summary>
    private sealed class RecordingTrack(int rate, int channels) : IAudioTrack
    {
        private int _played;

        public int Rate => rate;
        public int Channels => channels;
        public List<short> Samples { get; } = new();
        public int Frames => Samples.Count / channels;
        public int Clears { get; private set; }
        public bool Playing { get; set; }
        public int QueuedFrames => Frames - _played;

        /// <summary>
        /// Capped at what was written, so QueuedFrames cannot go below zero.
        /// </summary>
        public void PlayedSeconds(double seconds) => _played = Math.Min(Frames, _played + (int)(seconds * rate));

        public int Write(ReadOnlySpan<short> samples)
        {
            Samples.AddRange(samples.ToArray());
            // Counts single samples, not frames: a stereo frame is two. All of them are accepted,
            // so the track never pushes back on its writer.
            return samples.Length;
        }

        public void Clear()
        {
            Clears++;
            Samples.Clear();
            _played = 0;
        }

        public void Dispose() { }
    }
}
