using Trundex.Engine.Platform;
using Trundex.Engine.Video;
using Trundex.Testing;
using Trundex.Testing.Fakes;

namespace Trundex.Engine.Tests.Video;

/// <summary>
/// The engine's playback of a one-second video of 30 pictures, ticked as a script ticks it: the
/// clock held while the picture due is not decoded yet, then the given time. The whole video fits
/// in the queue, so ticks of a quarter of a second never wait for pictures the queue cannot hold.
/// </summary>
public sealed class VideoPlaybackTests : IDisposable
{
    private readonly TestDriver _test = TestDriver.Started(_ => { });
    private readonly VideoPlayback _playback;
    private readonly List<string> _events = new();

    public VideoPlaybackTests()
    {
        _test.Runtime.Services.Set(new PlatformPreparations());
        _test.Runtime.Services.Set<IVideoDecoders>(new CountingVideoDecoders(frameRate: 30, frameCount: 30, queueCapacity: 40));
        _playback = new VideoPlayback(_test.Runtime, "test");
        _playback.EndReached += () => _events.Add("end");
        _playback.Open("counting");
        Settle();
    }

    public void Dispose() => _playback.Dispose();

    /// <summary>Ticks with no time until the picture due is in and shown, as a script's held clock does.</summary>
    private void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while ((!_playback.IsPrepared || _playback.IsWaiting) && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            _playback.Tick(0);
        }
        Assert.True(_playback.IsPrepared && !_playback.IsWaiting, "the counting video did not settle");
        _playback.Tick(0);
    }

    private void Tick(float seconds)
    {
        _playback.Tick(seconds);
        Settle();
    }

    private int Shown => CountingVideoDecoders.IndexOf(_playback.Texture!.Pixels);

    [Fact]
    public void The_end_is_raised_on_the_tick_that_reaches_the_videos_length_exactly()
    {
        _playback.Play();
        for (var i = 0; i < 3; i++) Tick(0.25f);
        Assert.Empty(_events);

        Tick(0.25f);

        Assert.Equal(["end"], _events);
        Assert.False(_playback.IsPlaying);
        Assert.Equal(1.0, _playback.Time);
        Assert.Equal(29, Shown);
    }

    [Fact]
    public void Looping_carries_the_time_past_the_end_into_the_next_pass()
    {
        _playback.Loop = true;
        _playback.Play();
        Tick(0.75f);

        Tick(0.5f);

        Assert.Equal(["end"], _events);
        Assert.True(_playback.IsPlaying);
        Assert.Equal(0.25, _playback.Time, 6);
        Assert.Equal(7, Shown);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.7, 21)]
    [InlineData(0.2333333333333333, 7)] // seven thirtieths as sums of ticks reach it: 6.999... pictures in, still the eighth
    [InlineData(0.1, 3)]
    [InlineData(0.999, 29)]
    [InlineData(5.0, 29)] // clamped to the end
    public void The_picture_shown_at_a_time_is_the_one_that_covers_it(double seconds, int frame)
    {
        _playback.Seek(seconds);
        Settle();

        Assert.Equal(frame, _playback.ShownFrame);
        Assert.Equal(frame, Shown);
    }
}
