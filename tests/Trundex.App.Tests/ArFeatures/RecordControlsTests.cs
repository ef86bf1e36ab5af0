/*
 * Checks the two recording controls: the drawn REC button with its indicator and counter, and the
 * picture button that switches sprites. A RecordingRig supplies the recorder, the interface and
 * the log, and its encoder can be told not to start. The first class clicks at screen positions
 * and reads the drawing commands in rig.Gui; the second invokes the button's click event and
 * compares sprites and log lines.
 */
using System.Numerics;
using Trundex.App.Tests.Support;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;

namespace Trundex.App.Tests.ArFeatures;

public class RecordHelpTests
{
    /// <summary>
    /// Half of the button's 129.6 by 108 added to its corner at (5, 962), which gives (69.8, 1016).
    /// It holds for a screen 1080 pixels high.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(5 + 64.8f, 962 + 54);

    /// <summary>
    /// The indicator and the counter are both labels, so they are told apart by their top edge, 2
    /// or 32. The match fails if there is no such command or more than one.
    /// </summary>
    private static GuiCommand Only(RecordingRig rig, GuiCommandKind kind, float y) => Assert.Single(rig.Gui, c => c.Kind == kind && c.Rect.Y == y);

    [Fact]
    public void On_a_screen_1080_pixels_high_the_button_is_129_6_by_108_at_5_962_with_a_font_of_43_and_reads_REC()
    {
        using var rig = new RecordingRig(width: 608, height: 1080);
        rig.Frame();

        var button = Assert.Single(rig.Gui);
        Assert.Equal((GuiCommandKind.Button, "REC", 43), (button.Kind, button.Text, button.FontSize));
        Assert.Equal(5f, button.Rect.X);
        Assert.Equal(962f, button.Rect.Y);
        Assert.Equal(129.6f, button.Rect.Width, 3);
        Assert.Equal(108f, button.Rect.Height);
        Assert.Equal(43, rig.Runtime.Gui.Skin.Button.FontSize); // stays in the shared skin
    }

    [Fact]
    public void Pressing_the_button_starts_the_recorder_then_stops_it()
    {
        using var rig = new RecordingRig();
        rig.Frame();

        rig.Click(ButtonCentre);
        rig.Frame();
        Assert.True(rig.Recorder.IsRecording);
        Assert.Equal("Stop", rig.Gui.First(c => c.Kind == GuiCommandKind.Button).Text);

        // The recorder and the button's text are read straight after this click, without running
        // another frame.
        rig.Click(ButtonCentre);
        Assert.False(rig.Recorder.IsRecording);
        Assert.Equal("REC", rig.Gui.First(c => c.Kind == GuiCommandKind.Button).Text);
    }

    /// <summary>
    /// The dot shows on even whole seconds and three spaces take its place on odd ones: 2.5 counts
    /// as 2 and shows it, 65 does not. The counter drops whole hours, so 3605 seconds read 00:05.
    /// </summary>
    public static TheoryData<float, string, string> Times => new()
    {
        // seconds recorded, the indicator, the counter
        { 0, "● REC", "00:00" },
        { 1, "   REC", "00:01" },
        { 2.5f, "● REC", "00:02" },
        { 65, "   REC", "01:05" },
        { 59 * 60 + 59, "   REC", "59:59" },
        { 3600, "● REC", "00:00" },
        { 3600 + 5, "   REC", "00:05" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void While_recording_a_red_dot_blinks_once_a_second_before_REC_and_a_black_counter_shows_minutes_and_seconds(float seconds, string indicator, string counter)
    {
        using var rig = new RecordingRig();
        rig.Frame();
        rig.Recorder.Start();
        rig.Frame(); // the first frame shown after the start: the counter's zero
        // The whole time passes in a single frame, so the labels must follow from the elapsed time
        // and not from a count of frames. Zero needs no second frame.
        if (seconds > 0) rig.Frame(seconds);

        var dot = Only(rig, GuiCommandKind.Label, 2);
        Assert.Equal((new Rect(10, 2, 100, 60), indicator, 32, Color.Red), (dot.Rect, dot.Text, dot.FontSize, dot.Color));
        var time = Only(rig, GuiCommandKind.Label, 32);
        Assert.Equal((new Rect(10, 32, 100, 60), counter, 32, Color.Black), (time.Rect, time.Text, time.FontSize, time.Color));
    }

    [Fact]
    public void When_the_recording_cannot_start_the_button_keeps_reading_REC_and_no_indicator_is_drawn()
    {
        using var rig = new RecordingRig(encoderStarts: false);
        rig.Frame();
        rig.Click(ButtonCentre);
        rig.Frame();

        // This lists the text of all drawing commands, so a single REC also shows that neither
        // indicator nor counter was drawn.
        Assert.Equal(["REC"], rig.Gui.Select(c => c.Text).ToArray());
        Assert.Equal(["Recording cannot start: the permission to record was refused."], rig.Log.Texts(LogLevel.Error).ToArray());
    }
}

public class RecordUITests
{
    [Fact]
    public void A_click_starts_with_the_stop_picture_and_the_next_stops_with_the_start_picture_then_the_saved_file_is_logged()
    {
        using var rig = new RecordingRig();
        rig.Frame();
        Assert.Same(rig.StartPicture, rig.ButtonImage.Sprite);

        rig.Button.OnClick.Invoke();
        Assert.True(rig.Vrb.IsRecording);
        Assert.Same(rig.StopPicture, rig.ButtonImage.Sprite);
        // Thirty frames of 1/60 s make the 0.500 s in the log line below. The video holds 15
        // pictures, one for every two frames.
        rig.Frames(30);
        rig.Button.OnClick.Invoke();
        Assert.False(rig.Vrb.IsRecording);
        Assert.Same(rig.StartPicture, rig.ButtonImage.Sprite);
        // The completion line depends on the saved file, so the log is read only after the writing
        // has finished.
        rig.WaitForFiles();

        var line = Assert.Single(rig.Log.Texts(), t => t.StartsWith("Record onComplete:"));
        // The file name carries the time of recording, so its digits are matched by pattern, while
        // length, frame count and dropped count must match exactly.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(line, @"^Record onComplete:/.+/Recording \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.mp4 \(0\.500 s, 15 frames, 0 dropped\)$"), line);
    }

    [Fact]
    public void When_recording_does_not_begin_the_stop_picture_stays_and_the_next_click_asks_to_start_again()
    {
        using var rig = new RecordingRig(encoderStarts: false);
        rig.Frame();

        rig.Button.OnClick.Invoke();
        // The sprite changes with the click and not with the outcome. The recorder is not running,
        // so the next click tries to start again, which gives the second error.
        Assert.Same(rig.StopPicture, rig.ButtonImage.Sprite);
        rig.Button.OnClick.Invoke();

        Assert.Same(rig.StopPicture, rig.ButtonImage.Sprite);
        Assert.Equal(2, rig.Log.Texts(LogLevel.Error).Count(t => t.StartsWith("Recording cannot start")));
    }

    [Fact]
    public void A_complete_event_without_data_logs_the_bare_prefix()
    {
        using var rig = new RecordingRig();
        rig.Frame();
        // The event is raised by hand with no data, so nothing may follow the colon.
        rig.Vrb.DispatchEvent("complete");
        Assert.Equal("Record onComplete:", Assert.Single(rig.Log.Texts(), t => t.StartsWith("Record")));
    }
}
