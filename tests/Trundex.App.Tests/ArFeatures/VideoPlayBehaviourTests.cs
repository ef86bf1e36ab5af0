/*
 * Builds a video surface on an empty target object and plays a real file through the FFmpeg
 * decoders. Decoding takes real time, so the tests drive frames against a wall clock until the
 * ready event or a log line arrives. They then check the renderer, the material and the player
 * together, because the surface may show only once there is a picture to put on it.
 */
using System.Diagnostics;
using Trundex.App.ArFeatures;
using Trundex.App.Tests.Support;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Video;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The surface player built on a target object: hidden until its video is ready, then showing it filled onto the surface.</summary>
public sealed class VideoPlayBehaviourTests
{
    /// <summary>
    /// The decoders are registered before Start, so they are in place when the scene runs. The
    /// listener is added after it, because the surface exists only once the scene has been built.
    /// </summary>
    private static (TestDriver Driver, VideoPlayBehaviour Surface, List<string> Events) Surface(string video)
    {
        VideoPlayBehaviour? surface = null;
        var driver = new TestDriver(new DriverOptions { AppServices = true }, new SceneDefinition("video", scene =>
            surface = VideoSurface.Build(scene.CreateObject("Target"), video, aspect: 4f / 3)));
        driver.Runtime.Services.Set<IVideoDecoders>(new FfmpegVideoDecoders(AppContext.BaseDirectory));
        driver.Start();
        var events = new List<string>();
        surface!.AddEventListener(ArEventNames.Ready, e => events.Add(e.Name));
        return (driver, surface, events);
    }

    /// <summary>
    /// Runs frames until the condition holds or 20 s of real time have passed. The short sleep
    /// gives the decoder time between frames; without it the loop would spin through far more
    /// frames than needed. The condition is checked once more at the end, so a timeout fails the
    /// test instead of passing quietly.
    /// </summary>
    private static void RunUntil(TestDriver driver, Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (!condition() && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            driver.Frame();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out");
    }

    [Fact]
    public void The_surface_is_hidden_until_the_video_is_ready_then_shows_it_cut_to_the_surfaces_shape()
    {
        var (driver, surface, events) = Surface(SmallVideo.Path);
        using var _ = driver;
        var renderer = surface.GetComponent<MeshRenderer>()!;
        driver.Frame();
        Assert.False(renderer.Enabled);
        RunUntil(driver, () => events.Count > 0);
        Assert.Equal(new[] { "ready" }, events);
        Assert.True(renderer.Enabled);
        var material = renderer.Material!;
        Assert.Same(surface.mediaPlayer!.texture, material.Texture);
        // A 96 x 64 picture on a 4:3 surface: its middle 85.3 columns, all its rows.
        Assert.Equal(0.8889f, material.TextureScale.X, 3);
        Assert.Equal(1f, material.TextureScale.Y, 3);
        // The shown part is 85.33 / 96 = 0.8889 of the width. The 0.1111 left over is split evenly
        // between the two sides, which puts the start at 0.0556.
        Assert.Equal(0.0556f, material.TextureOffset.X, 3);
        Assert.Equal(0f, material.TextureOffset.Y, 3);
        // Nothing in the test calls play: the surface starts its video by itself.
        Assert.True(surface.mediaPlayer.isPlaying);
    }

    [Fact]
    public void A_video_that_cannot_be_played_leaves_the_surface_hidden_with_a_line_in_the_log()
    {
        // The Guid makes the name unique, so no file left in the temp folder can match it.
        var missing = Path.Combine(Path.GetTempPath(), "no-such-video-" + Guid.NewGuid() + ".mp4");
        var (driver, surface, events) = Surface(missing);
        using var _ = driver;
        // Waits for a warning or an error, so a line at the wrong level ends the wait and fails
        // the exact check below instead of running into the time limit.
        RunUntil(driver, () => driver.Log.Texts(LogLevel.Warning).Any() || driver.Log.Texts(LogLevel.Error).Any());
        // Ten more frames give a late ready event or a repeated log line the chance to appear
        // before the checks.
        for (var i = 0; i < 10; i++) driver.Frame();
        Assert.Empty(events);
        Assert.False(surface.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(new[] { $"ArVideoPlayer on 'Video Surface': the video '{missing}' cannot be played: there is no such file." }, driver.Errors);
    }
}
