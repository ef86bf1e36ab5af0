/*
 * Covers the script language and its playback: how lines become steps or numbered errors, and how
 * steps become input and game time. In playback the player fills an input frame first and the
 * runtime then runs a frame with it, so an effect of the player, such as a log line, appears
 * before that frame runs. The tests repeat this pair of calls until the script is finished or a
 * limit is reached. While a scene loads in the background, the player returns zero seconds and
 * does not advance.
 */
using System.Numerics;
using Trundex.App.Hosting;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Hosting;

public class ScriptTests
{
    [Fact]
    public void Every_step_form_is_read_and_comments_are_ignored()
    {
        // The "#" inside quotes belongs to the name, while the one after "frames 3" starts a
        // comment. The comment line gives no step, so index 0 is the wait.
        var script = Script.Parse("""
            # a comment
            wait 1.5
            frames 3        # trailing comment
            tap 10 20
            tap "Drive it # now"
            press 1 2
            move 3 4
            release 5 6
            drag 0 0 100 50 0.5
            key Escape
            keydown LeftArrow
            keyup LeftArrow
            screenshot shot.png
            record start
            record start "runs/first run.mp4"
            record stop
            log hello there
            quit
            """);
        Assert.Empty(script.Errors);
        Assert.Equal(
            new[] { ScriptStepKind.Wait, ScriptStepKind.Frames, ScriptStepKind.Tap, ScriptStepKind.TapNamed, ScriptStepKind.Press, ScriptStepKind.Move,
                    ScriptStepKind.Release, ScriptStepKind.Drag, ScriptStepKind.Key, ScriptStepKind.KeyDown, ScriptStepKind.KeyUp,
                    ScriptStepKind.Screenshot, ScriptStepKind.RecordStart, ScriptStepKind.RecordStart, ScriptStepKind.RecordStop, ScriptStepKind.Log, ScriptStepKind.Quit },
            script.Steps.Select(s => s.Kind));
        Assert.Equal("Drive it # now", script.Steps[3].Text);
        Assert.Equal(KeyCode.Escape, script.Steps[8].Key);
        // A recording without a file name has an empty text, not null.
        Assert.Equal(("", "runs/first run.mp4"), (script.Steps[12].Text, script.Steps[13].Text));
        Assert.Equal("hello there", script.Steps[15].Text);
    }

    /// <summary>
    /// The bad line stands second in the script, so the expected number is always 2. Key names are
    /// matched with their case, and a number in place of a name is refused.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "Script line 2: unknown step 'jump'")]
    [InlineData("tap 10", "Script line 2: expected 'tap X Y")]
    [InlineData("wait -1", "Script line 2: '-1' is not a duration")]
    [InlineData("wait soon", "Script line 2: 'soon' is not a number")]
    [InlineData("key escape", "Script line 2: 'escape' is not a key name")]
    [InlineData("key 27", "Script line 2: '27' is not a key name")]
    [InlineData("tap \"open", "Script line 2: a quote is not closed")]
    [InlineData("frames 2.5", "Script line 2: '2.5' is not a whole number")]
    [InlineData("record", "Script line 2: expected 'record start', 'record start FILE' or 'record stop'")]
    [InlineData("record pause", "Script line 2: expected 'record start', 'record start FILE' or 'record stop'")]
    [InlineData("record stop now", "Script line 2: expected 'record start', 'record start FILE' or 'record stop'")]
    public void A_bad_line_is_reported_with_its_number_and_the_other_lines_stay(string bad, string expected)
    {
        var script = Script.Parse("wait 1\n" + bad + "\nframes 2");
        var error = Assert.Single(script.Errors);
        Assert.StartsWith(expected, error);
        // The steps before and after the bad line are kept, so one mistake does not hide errors
        // further down.
        Assert.Equal(new[] { ScriptStepKind.Wait, ScriptStepKind.Frames }, script.Steps.Select(s => s.Kind));
    }

    [Fact]
    public void A_named_tap_presses_and_releases_at_the_centre_of_that_element()
    {
        var clicks = 0;
        var flow = TestDriver.Flow(new SceneDefinition("s", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var target = scene.Runtime.CreateObject("Go", canvas.Transform);
            target.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(100, 200), new Vector2(200, 100));
            target.AddComponent<Image>();
            target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }));
        // The screen size is set before the flow starts, so the scene is laid out at this size
        // from its first frame.
        flow.Runtime.Screen.Width = 540;
        flow.Runtime.Screen.Height = 960;
        flow.StartFlow();
        // The second tap finds no element. It must report an error with its line number and let
        // the script go on.
        var player = new ScriptPlayer(Script.Parse("tap \"Go\"\ntap \"Missing\"\nframes 1"), flow.Runtime, new DataFolder(Path.GetTempPath()));
        var input = new InputFrame();
        // The limit of ten rounds turns a script that never finishes into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 10 && !player.IsFinished; i++)
        {
            player.FillNextFrame(input);
            flow.Frame(input);
        }
        Assert.Equal(1, clicks);
        Assert.Contains(flow.Errors, e => e.StartsWith("Script line 2:") && e.Contains("\"Missing\""));
    }

    [Fact]
    public void Wait_lasts_sixty_frames_a_second()
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", _ => { })).StartFlow();
        var startFrame = flow.Runtime.Clock.FrameCount;
        var player = new ScriptPlayer(Script.Parse("wait 2\nlog done"), flow.Runtime, new DataFolder(Path.GetTempPath()));
        var input = new InputFrame();
        while (!player.IsFinished) { player.FillNextFrame(input); flow.Frame(input); }
        var done = flow.Log.Lines.Single(l => l.Text == "done");
        // Two seconds are 120 frames. The log step runs while the next frame is being filled,
        // before it is counted, so the line carries exactly start + 120.
        Assert.Equal(startFrame + 120, done.Frame);
    }

    [Fact]
    public void While_a_scene_loads_in_the_background_the_script_holds_and_game_time_stands_still()
    {
        // Holds the background load of scene B open until the test lets go; the 30-second limit
        // keeps the worker from waiting for ever.
        using var gate = new ManualResetEventSlim();
        var flow = TestDriver.Flow(
            new SceneDefinition("A", _ => { }),
            new SceneDefinition("B", s => s.CreateObject("Arrived"), _ => gate.Wait(TimeSpan.FromSeconds(30))));
        flow.StartFlow();
        var player = new ScriptPlayer(Script.Parse("frames 2\nlog after"), flow.Runtime, new DataFolder(Path.GetTempPath()));
        var input = new InputFrame();
        // The load starts before the first frame is filled, so the script is held from its very
        // first step.
        flow.Runtime.Scenes.LoadAsync("B");
        var start = flow.Runtime.Clock.Time;

        // The runtime still runs frames here, but with the zero seconds the player returns, so the
        // clock must match exactly.
        for (var i = 0; i < 5; i++) flow.Runtime.Frame(player.FillNextFrame(input), input);
        Assert.Equal(start, flow.Runtime.Clock.Time);
        Assert.False(flow.Log.Contains("after"));

        gate.Set();
        // The load ends on another thread at an unknown time, so this tries many frames and sleeps
        // a millisecond whenever the script is still held.
        for (var i = 0; i < 3000; i++)
        {
            var seconds = player.FillNextFrame(input);
            // The log line is written while filling, so leaving before the runtime runs that frame
            // keeps a third step off the clock.
            if (flow.Log.Contains("after")) break;
            if (seconds == 0) Thread.Sleep(1);
            flow.Runtime.Frame(seconds, input);
        }
        Assert.NotNull(flow.Runtime.Find("Arrived"));
        Assert.True(flow.Log.Contains("after"));
        // only the two scripted frames took game time
        Assert.Equal(start + 2 * ScriptPlayer.FrameSeconds, flow.Runtime.Clock.Time, 4);
    }
}
