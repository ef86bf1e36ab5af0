/*
 * Plays a short real video through EngineVideoPlayer and checks the state, picture, events and
 * seeking it reports. xUnit constructs the class anew for each test, so each one gets its own
 * runtime, player and event list. The constructor builds and starts the scene, and the tests then
 * advance it with Frame or RunUntil. Decoding runs in real time while the scene runs on simulated
 * time, and Frame keeps the two apart.
 */
using Trundex.App.ArFeatures;
using Trundex.App.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Video;
using Trundex.Platform.Video;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

public class EngineVideoPlayerTests
{
    private readonly MemoryLogSink _log;
    private readonly Runtime _runtime;
    private EngineVideoPlayer _player = null!;
    /// <summary>
    /// Event names in the order they arrive, so a test can check both order and number.
    /// </summary>
    private readonly List<string> _events = new();

    public EngineVideoPlayerTests()
    {
        var driver = new TestDriver(new DriverOptions { AppServices = true }, new SceneDefinition("video", scene =>
        {
            _player = scene.CreateObject("Panel").AddComponent<EngineVideoPlayer>();
            _player.source = SmallVideo.Path;
        }));
        _log = driver.Log;
        _runtime = driver.Runtime;
        // The decoders must be registered before Start, because the player begins preparing its
        // source by itself once the scene runs.
        _runtime.Services.Set<IVideoDecoders>(new FfmpegVideoDecoders(AppContext.BaseDirectory));
        driver.Start();
        _player.AddEventListener("ready", e => _events.Add(e.Name));
        _player.AddEventListener("end", e => _events.Add(e.Name));
    }

    [Fact]
    public void Before_it_is_prepared_it_reports_no_size_and_its_volume_is_always_one()
    {
        Assert.False(_player.isPrepared);
        Assert.Equal((0, 0), (_player.videoWidth, _player.videoHeight));
        Assert.Null(_player.texture);
        Assert.Equal(1.0f, _player.volume);
        // The assignment is accepted without an error but has no effect: the volume still reads 1.
        _player.volume = 0.25f;
        Assert.Equal(1.0f, _player.volume);
        Assert.True(_player.Play());
        Assert.True(_player.Pause());
        Assert.True(_player.Stop());
    }

    [Fact]
    public void It_plays_its_source_by_itself_and_reports_the_engine_players_picture_and_length()
    {
        RunUntil(() => _player.isPrepared);
        Assert.Equal(new[] { "ready" }, _events);
        Assert.True(_player.isPlaying);
        Assert.Equal((96, 64), (_player.videoWidth, _player.videoHeight));
        var engine = _runtime.Find("Panel")!.GetComponent<VideoPlayer>()!;
        Assert.Same(engine.Texture, _player.texture);
        Assert.Equal(VideoRenderMode.TextureOnly, engine.RenderMode);
        Assert.Equal((30L, 30f), (engine.FrameCount, engine.FrameRate));
        // 30 frames at 30 a second make one second.
        Assert.Equal(1.0f, _player.duration, 5);

        _player.seek = 0.5f;
        Assert.Equal(0.5f, _player.seek, 5);
        Assert.Equal(0.5, engine.Time, 5);
    }

    [Fact]
    public void At_the_end_it_dispatches_end_and_stops_or_with_loop_replays_from_the_start()
    {
        RunUntil(() => _player.isPrepared);
        RunUntil(() => _events.Contains("end"));
        Assert.False(_player.isPlaying);

        _player.loop = true;
        // Looping was off at the first end, so the player has stopped and needs a new Play; only
        // the second end leads to a replay.
        Assert.True(_player.Play());
        RunUntil(() => _events.Count(e => e == "end") == 2);
        Frame();
        Assert.True(_player.isPlaying);
        Assert.InRange(_player.seek, 0f, 0.1f);
        Assert.Empty(_log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Stop_goes_back_to_the_start_and_holds_there()
    {
        RunUntil(() => _player.isPrepared);
        // Twenty frames are a third of a second, so the one-second video is stopped part-way and
        // not at its end.
        for (var i = 0; i < 20; i++) Frame();
        Assert.True(_player.Stop());
        for (var i = 0; i < 10; i++) Frame();
        Assert.False(_player.isPlaying);
        Assert.Equal(0f, _player.seek);
    }

    /// <summary>
    /// While a preparation is pending, a frame advances no simulated time and sleeps for a
    /// millisecond, so slow decoding does not use up the video's playing time. Otherwise it
    /// advances 1/60 s.
    /// </summary>
    private void Frame()
    {
        var held = _runtime.Services.Get<PlatformPreparations>().IsWaiting;
        if (held) Thread.Sleep(1);
        _runtime.Frame(held ? 0 : 1f / 60f);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs none. The 20-second
    /// limit is real time, because simulated time may stand still while the decoder works.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Log: " + string.Join(" | ", _log.Texts()));
            Frame();
        }
    }
}
