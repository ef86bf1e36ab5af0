/*
 * Checks the video panel of the video-on-target scene, first the time text alone and then the
 * whole course in the running scene. The scripted part depends on its order: the panel is empty
 * until the panda is found, finding it loads and starts the video, and only then are there
 * controls to tap. Each step compares the player's state with what the panel shows.
 */
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

public sealed class VideoTargetSceneTests
{
    /// <summary>
    /// Hours appear only when they are not zero, and then an "m" follows the minutes: 3725 s is 1 h
    /// 2 min 5 s, printed "01:02m:05". Whole days are dropped: 90000 s is 25 h, which prints as
    /// hour 1.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(3600, "01:00m:00")]
    [InlineData(3725, "01:02m:05")]
    [InlineData(90000, "01:00m:00")]
    public void Time_is_printed_in_minutes_and_seconds_with_the_hours_of_the_day_when_there_are_any(int seconds, string printed) =>
        Assert.Equal(printed, VideoPlayerController.GetTime(seconds));

    [Fact]
    public void Finding_the_picture_starts_the_video_in_the_panel_which_pauses_seeks_and_resumes()
    {
        using var app = TestDriver.App(VideoTargetScene.Name);
        app.Frames(2);
        var controller = app.Get<VideoPlayerController>("Video Controller");
        Assert.False(controller.rawImage!.Enabled);
        Assert.Null(app.Runtime.Find("Control Bar"));

        app.Play("wait 1");
        Assert.Null(controller.Player!.source); // the picture is not in view yet

        // Holding E for 0.3 s turns the view to the panda; the second after it leaves time for the
        // find and the start of the video.
        app.Play("keydown E\nwait 0.3\nkeyup E\nwait 1");
        Assert.True(app.Get<ImageTargetBehaviour>("Panda Target").IsFound, "the panda was not found after turning to it");
        Assert.Equal("opening.mp4", controller.Player.source);
        Assert.True(controller.rawImage.Enabled);
        Assert.True(app.IsOnScreen("Control Bar"));
        Assert.Equal(3, controller.Duration);
        Assert.Equal("00:03", app.Get<Text>("Duration").Content);
        var button = app.Get<Image>("Play Button");
        Assert.Equal("Pause", button.Sprite!.Name);

        app.Play("tap \"Play Button\"\nframes 2");
        Assert.False(controller.Player.isPlaying);
        Assert.Equal("Play", button.Sprite!.Name);
        // The text is read after the pause and again half a second later, so a video that only
        // looks paused would be caught by its running time.
        var paused = app.Get<Text>("Current Time").Content;
        app.Play("wait 0.5");
        Assert.Equal(paused, app.Get<Text>("Current Time").Content);

        // A tap at the bar's left end seeks to the start and plays again.
        var bar = app.Get<RectTransform>("Progress Bar").ScreenRect;
        // One pixel in from the left edge, so that the tap surely lands on the bar, at half its
        // height.
        app.Play($"tap {bar.X + 1} {bar.Y + bar.Height / 2}\nframes 2");
        Assert.True(controller.Player.isPlaying);
        Assert.Equal("Pause", button.Sprite!.Name);
        // Playback has already resumed for two frames, so the position is near the start and not
        // exactly 0.
        Assert.True(controller.Player.seek < 0.5f, $"at {controller.Player.seek} s");
        Assert.Empty(app.Errors);
    }
}
