using Trundex.Engine.Platform;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Recording;

/// <summary>The app's own sound in its recordings, through the real ffmpeg (no audio device: the sound is heard by the recording alone).</summary>
[Collection(FfmpegCollection.Name)]
public class RecordedSoundTests
{
    [Fact]
    public void A_video_with_a_440_Hz_track_is_heard_in_the_recording_from_the_game_time_it_starts_and_the_sound_is_as_long_as_the_pictures()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Runtime.Services.Set(new SoundTap());
        host.Runtime.Services.Set<IVideoDecoders>(new FfmpegVideoDecoders(AppContext.BaseDirectory));
        host.Runtime.Services.Set(new PlatformPreparations());
        using var playback = new VideoPlayback(host.Runtime, "test player");
        playback.Open(TestVideos.Path("with-sound-4s.mp4"));
        Assert.True(host.Recorder.Start());
        // Half a second of silence while the video is opened and held, then 1.5 s of it playing.
        Run(host, playback, 30);
        Until(host, playback, () => playback.IsPrepared);
        playback.Play();
        Run(host, playback, 90);
        host.Recorder.Stop();
        host.WaitForFiles();

        var result = Assert.Single(host.Results);
        Assert.InRange(result.Length.TotalSeconds, 2.0, 2.04);
        var video = DecodedVideo.Read(result.Path);
        var sound = DecodedSound.Read(result.Path);
        Assert.NotNull(sound);
        Assert.Equal("aac", sound.Codec);
        // AAC codes whole blocks of 1024 samples after a block of priming: the sound ends up to two blocks after the pictures.
        const double blocks = 2 * 1024 / 48_000.0 + 0.001;
        Assert.InRange(sound.Seconds, video.Seconds - 0.001, video.Seconds + blocks);
        Assert.InRange(sound.Samples.Length / (double)DecodedSound.Rate, result.Length.TotalSeconds - 0.001, result.Length.TotalSeconds + blocks);
        Assert.True(sound.PeakBetween(0, 0.47) < 200, $"the first half second is not silent: peak {sound.PeakBetween(0, 0.47)}");
        // Every 50 ms from the start of the video on (21 ms of AAC priming after it) holds the tone, a sine of
        // amplitude 1/8 (4096): no stretch of it is missing.
        for (var from = 0.53; from < 1.95; from += 0.05)
        {
            Assert.InRange(sound.FrequencyBetween(from, from + 0.05), 420, 460);
            Assert.True(sound.PeakBetween(from, from + 0.05) > 2000, $"the tone is missing at {from:0.00} s");
        }
        Assert.InRange(sound.FrequencyBetween(0.53, 1.98), 438, 442);
        Assert.Contains(host.Log.Texts(), l => l.Contains("its sound goes only into recordings"));
    }

    [Fact]
    public void With_the_tap_but_nothing_playing_the_recording_has_a_silent_sound_track_of_its_own_length()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Runtime.Services.Set(new SoundTap());
        Assert.True(host.Recorder.Start());
        host.Frames(60);
        host.Recorder.Stop();
        host.WaitForFiles();

        var result = Assert.Single(host.Results);
        var sound = DecodedSound.Read(result.Path);
        Assert.NotNull(sound);
        Assert.InRange(sound.Seconds, 0.95, 1.05);
        Assert.Equal(0, sound.PeakBetween(0, 1));
    }

    [Fact]
    public void Without_the_tap_the_recording_has_no_sound_track()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        Assert.True(host.Recorder.Start());
        host.Frames(30);
        host.Recorder.Stop();
        host.WaitForFiles();

        Assert.Null(DecodedSound.Read(Assert.Single(host.Results).Path));
    }

    /// <summary>Frames of 1/60 s as fast as a script runs them, held (no game time) while a picture or the sound is not decoded yet.</summary>
    private static void Run(RecordingHost host, VideoPlayback playback, int timedFrames)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        for (var done = 0; done < timedFrames && DateTime.UtcNow < deadline;)
        {
            var held = host.Runtime.Services.Get<PlatformPreparations>().IsWaiting || host.Recorder.IsWaiting;
            if (held) Thread.Sleep(1);
            var step = held ? 0f : 1f / 60f;
            host.Frame(step);
            playback.Tick(step);
            if (!held) done++;
        }
    }

    private static void Until(RecordingHost host, VideoPlayback playback, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            host.Frame(0);
            playback.Tick(0);
        }
        Assert.True(condition());
    }
}
