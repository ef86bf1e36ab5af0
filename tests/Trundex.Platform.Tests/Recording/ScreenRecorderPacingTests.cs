/*
 * Checks which drawn frame each picture of a 30-a-second video shows, using fake encoders that
 * keep the pictures in memory. A frame's colour follows from its number, so comparing colours
 * tells which frame was encoded. Further tests hold the encoder back to see how dropped frames are
 * counted, and check that a still picture does not overwrite an earlier file. As with real files,
 * results are read only after the host has waited for them.
 */
using Trundex.Platform.Tests.Support;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Recording;

public class ScreenRecorderPacingTests
{
    /// <summary>
    /// The rule stated apart from the code: picture i of a video at 30 a second shows the first frame
    /// drawn at or after i / 30 s of game time from the first frame's, up to the last frame drawn.
    /// </summary>
    private static int[] ExpectedFrames(List<(int Frame, double Time)> frames)
    {
        // Needs at least one frame, whose time is the origin. With frames at 0, 0.1 and 0.2 s
        // there are floor(6) + 1 = 7 pictures: picture 0 shows the first frame, pictures 1 to 3
        // the second and 4 to 6 the third.
        var start = frames[0].Time;
        // The small tolerance keeps a product such as 2.9999999 from being floored to 2, which
        // would lose the last picture.
        var pictures = (int)Math.Floor((frames[^1].Time - start) * 30 + 1e-6) + 1;
        return Enumerable.Range(0, pictures).Select(i => frames.First(f => f.Time - start >= i / 30.0 - 1e-6).Frame).ToArray();
    }

    /// <summary>
    /// The first delta of a run only sets the origin, so twelve frames of 0.1 s span 1.1 s and give
    /// 34 pictures. A delta of 0 draws a frame at the same game time as the one before it.
    /// </summary>
    public static TheoryData<string, float[]> Runs => new()
    {
        { "scripted 1/60 s frames", Enumerable.Repeat(1f / 60f, 90).ToArray() },
        { "frames of 1/30 s", Enumerable.Repeat(1f / 30f, 40).ToArray() },
        { "slow frames of 0.1 s stand for three pictures each", Enumerable.Repeat(0.1f, 12).ToArray() },
        { "held frames (no game time) among 1/60 s ones", [1f / 60f, 0, 0, 0, 1f / 60f, 1f / 60f, 0, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 0, 1f / 60f] },
        { "an uneven real-time run", [0.016f, 0.017f, 0.05f, 0.011f, 0.2f, 0.016f, 0.034f, 0.001f, 0.09f, 0.016f, 0.016f, 0.017f] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_picture_shows_the_frame_current_at_its_game_time_and_the_video_lasts_the_game_time(string run, float[] deltas)
    {
        var encoders = new FakeEncoders();
        using var host = new RecordingHost(encoders: encoders);
        // Frames before the start move the frame number and the game time away from zero, so a
        // recorder that counted from zero would be caught.
        host.Frames(3);
        var frames = new List<(int, double)>();

        Assert.True(host.Recorder.Start(), run);
        foreach (var delta in deltas)
        {
            host.Frame(delta);
            // Read after the frame has run, when the clock holds the number and time of the frame
            // just drawn.
            frames.Add((host.Runtime.Clock.FrameCount, host.Runtime.Clock.Time));
        }
        host.Recorder.Stop();
        host.WaitForFiles();

        var expected = ExpectedFrames(frames);
        var encoder = Assert.Single(encoders.Started);
        Assert.Equal(expected.Select(f => RecordingHost.ColourOf(f)).Select(c => (c.R, c.G)).ToArray(), encoder.Pictures.ToArray());
        Assert.True(encoder.AllUpright);
        var result = Assert.Single(host.Results);
        Assert.Equal((expected.Length, 0), (result.Frames, result.Dropped));
        Assert.Equal(expected.Length / 30.0, result.Length.TotalSeconds, 6);
        // Frames that show no new picture are never read back.
        Assert.Equal(expected.Distinct().Count(), host.Window.Read.Count);
    }

    [Fact]
    public void The_elapsed_time_is_game_time_from_the_first_frame_shown_after_the_start()
    {
        using var host = new RecordingHost(encoders: new FakeEncoders());
        host.Frames(10);
        host.Recorder.Start();
        Assert.Equal(TimeSpan.Zero, host.Recorder.Elapsed);
        // This frame sets the origin and adds nothing itself; the next five, of 0.25 s each, make
        // up the 1.25 s.
        host.Frame(0.25f);
        host.Frames(5, 0.25f);
        Assert.Equal(1.25, host.Recorder.Elapsed.TotalSeconds, 4);
        host.Recorder.Stop();
        Assert.Equal(TimeSpan.Zero, host.Recorder.Elapsed);
    }

    [Fact]
    public void An_odd_window_gives_frames_of_the_even_size_below_it()
    {
        var encoders = new FakeEncoders();
        using var host = new RecordingHost(width: 65, height: 49, encoders: encoders);
        host.Recorder.Start();
        host.Frames(4);
        host.Recorder.Stop();
        host.WaitForFiles();
        Assert.Equal((64, 48), (encoders.Started[0].Settings.Width, encoders.Started[0].Settings.Height));
        Assert.True(encoders.Started[0].AllUpright);
    }
}

public class ScreenRecorderQueueTests
{
    [Fact]
    public void An_encoder_that_falls_behind_costs_frames_not_memory_and_the_drops_are_counted_while_the_video_keeps_its_length()
    {
        var encoders = new FakeEncoders();
        // With holding switched off, the host goes on drawing while the recorder asks it to wait,
        // which forces the queue of two to overflow.
        using var host = new RecordingHost(encoders: encoders, options: new Platform.Recording.RecorderOptions { QueueCapacity = 2 }) { HoldLikeAScript = false };
        encoders.Gate.Reset(); // the encoder is stuck
        host.Recorder.Start();

        host.Frames(60); // one second of game time: 30 pictures due

        Assert.True(host.Recorder.IsWaiting); // a script would hold here
        Assert.True(host.Window.Read.Count <= 2, $"{host.Window.Read.Count} frames read while the encoder took none");
        // Opened before the wait for files, since the file cannot be finished while the encoder is
        // stuck.
        encoders.Gate.Set();
        host.Recorder.Stop();
        host.WaitForFiles();

        var result = Assert.Single(host.Results);
        Assert.Equal(30, result.Frames);
        Assert.Equal(30, encoders.Started[0].Pictures.Count);
        // A picture whose frame could not be queued still takes its place in the video and counts
        // as dropped: with 2 frames read, 28 of the 30 are dropped.
        Assert.Equal(30 - host.Window.Read.Count, result.Dropped);
        Assert.Contains($"Recording saved: {result.Path} (1.000 s, 30 frames, {result.Dropped} dropped).", host.Log.Texts());
    }
}

public class ArScreenshotTests
{
    [Fact]
    public void A_still_is_a_new_png_named_by_the_local_time_and_an_earlier_one_of_that_name_is_kept()
    {
        using var host = TestDriver.Capture(scene => scene.CreateObject("Main Camera").AddComponent<Platform.Capture.ArScreenshot>());
        // A fixed local time makes the file name known in advance, so the test can put a file in
        // its way.
        host.Runtime.Services.Set(new Engine.Timing.LocalTime(() => new DateTime(2026, 12, 25, 14, 5, 9)));
        var earlier = host.File("Screen 2026-12-25 14-05-09.png");
        File.WriteAllText(earlier, "an earlier still");
        var shot = host.Runtime.Find("Main Camera")!.GetComponent<Platform.Capture.ArScreenshot>()!;
        // The start value tells a callback that did not run from one that was given null.
        string? written = "not yet";

        shot.Capture(path => written = path);
        host.Frames(2);

        Assert.Equal(host.File("Screen 2026-12-25 14-05-09 (2).png"), written);
        Assert.True(File.Exists(written));
        Assert.Equal("an earlier still", File.ReadAllText(earlier));
    }
}
