/*
 * Checks that scripts stay within bounds: long steps do not use memory in proportion to their
 * length, output files stay inside the data folder, and bad input gives readable messages. A
 * script is parsed and given to a player, and each FillNextFrame call plays one frame's worth of
 * it, fills the input and returns the frame's game time. Refusals surface as errors in the
 * driver's log, while parsing and loading errors come back with the script.
 */
using Trundex.App.Hosting;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Platform.Recording;
using Trundex.Platform.Video;
using Trundex.Testing;

namespace Trundex.App.Tests.Hosting;

public sealed class ScriptSafetyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trundex-script-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The player writes under this test's temporary folder. It gets no recorder, so the recording
    /// test builds its own player.
    /// </summary>
    private (TestDriver Flow, ScriptPlayer Player) Play(string script)
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", _ => { })).StartFlow();
        return (flow, new ScriptPlayer(Script.Parse(script), flow.Runtime, TrundexApp.DataFolderOf(_data)));
    }

    /// <summary>
    /// Each step lasts far longer than the 10,100 frames played here, so the script must still be
    /// inside it at the end.
    /// </summary>
    [Theory]
    [InlineData("wait 1e30")]
    [InlineData("frames 2147483647")]
    [InlineData("drag 0 0 100 100 1e30")]
    public void A_step_of_any_length_costs_the_same_memory_and_plays_frame_by_frame(string step)
    {
        var (flow, player) = Play(step + "\nlog after");
        var input = new InputFrame();
        for (var i = 0; i < 100; i++) player.FillNextFrame(input); // past the first frame's set-up

        // The counter covers this thread alone, so allocations by other threads do not disturb the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gameTime = 0.0;
        for (var i = 0; i < 10_000; i++) gameTime += player.FillNextFrame(input);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The sum is kept in double, because adding up 10,000 float steps in float would drift.
        Assert.Equal(10_000 * (double)ScriptPlayer.FrameSeconds, gameTime, 6);
        Assert.False(player.IsFinished);
        Assert.False(flow.Log.Contains("after"));
        // 65,536 bytes over 10,000 frames is under 7 bytes a frame, so even one small object per
        // frame would exceed it.
        Assert.True(bytes < 64 * 1024, $"{bytes} bytes for 10,000 frames of one step");
    }

    [Fact]
    public void A_drag_moves_evenly_from_its_start_to_its_end_and_releases_there()
    {
        // 0.05 s is three frames at 60 a second, so each move covers a third of the way: 30 across
        // and 10 down.
        var (_, player) = Play("drag 0 0 90 30 0.05");
        var frames = new List<string>();
        var input = new InputFrame();
        while (!player.IsFinished)
        {
            player.FillNextFrame(input);
            // One string per frame keeps the events' order, which shows the final move coming
            // before the release in the same frame.
            frames.Add(string.Join(" ", input.Events.Select(e => $"{e.Kind}@{e.Position.X},{e.Position.Y}")));
        }
        Assert.Equal(new[]
        {
            "PointerDown@0,0",
            "PointerMove@30,10",
            "PointerMove@60,20",
            "PointerMove@90,30 PointerUp@90,30",
        }, frames);
    }

    /// <summary>
    /// The cases climb out with "..", give absolute paths, or name files that lie inside the folder
    /// but belong to the app.
    /// </summary>
    [Theory]
    [InlineData("../../x.png", "is not a file inside the data folder")]
    [InlineData("/tmp/x.png", "is not a file inside the data folder")]
    [InlineData("/dev/full", "is not a file inside the data folder")]
    [InlineData("settings.json", "settings.json is one of the app's own files")]
    [InlineData("Player.log", "Player.log is one of the app's own files")]
    public void A_screenshot_outside_the_data_folder_or_over_the_apps_files_is_refused_with_one_line(string path, string reason)
    {
        var (flow, player) = Play($"screenshot {path}\nframes 1");
        player.FillNextFrame(new InputFrame());

        // The refusal comes before a capture is requested, so nothing is left waiting to be
        // written.
        Assert.Equal(0, flow.Runtime.Capture.PendingCount);
        var error = Assert.Single(flow.Errors);
        Assert.StartsWith($"Script line 1: the screenshot \"{path}\" is refused: ", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("../../x.mp4", "is not a file inside the data folder")]
    [InlineData("/dev/full", "is not a file inside the data folder")]
    [InlineData("Player.log", "Player.log is one of the app's own files")]
    public void A_recording_outside_the_data_folder_or_over_the_apps_files_is_refused_with_one_line(string path, string reason)
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", _ => { })).StartFlow();
        // With a screen size set and read-back on, the path is what stands in the way of
        // recording, and the single error must name it.
        flow.Runtime.Screen.Width = 64;
        flow.Runtime.Screen.Height = 48;
        flow.Runtime.Capture.ReadsBack = true; // as in a window
        var recorder = new ScreenRecorder(flow.Runtime, TrundexApp.DataFolderOf(_data), new FfmpegVideoEncoders(new FfmpegTools()));
        var player = new ScriptPlayer(Script.Parse($"record start {path}\nframes 1"), flow.Runtime, TrundexApp.DataFolderOf(_data), recorder);

        player.FillNextFrame(new InputFrame());

        Assert.False(recorder.IsRecording);
        var error = Assert.Single(flow.Errors);
        // The recorder words this refusal, so unlike the screenshot message it carries no script
        // line number.
        Assert.StartsWith($"Recording cannot start: the file \"{path}\" is refused: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_screenshot_inside_the_data_folder_is_asked_for_at_its_full_path()
    {
        var (flow, player) = Play("screenshot shots/menu.png\nframes 1");
        var requests = new List<ScreenCaptureRequest>();

        player.FillNextFrame(new InputFrame());

        // Takes the waiting requests over into the list, where the resolved path can be read.
        Assert.True(flow.Runtime.Capture.TryTakeAll(requests));
        Assert.Equal(Path.Combine(_data, "shots", "menu.png"), Assert.Single(requests).Path);
    }

    [Fact]
    public void Invisible_characters_in_a_bad_line_are_shown_escaped()
    {
        // The expected texts hold a backslash, a "u" and four digits as plain characters. The
        // invisible character also stays part of the word, so "tap" with one attached is not a
        // tap.
        var script = Script.Parse("wait 1\n\ufeffwait 2\ntap\u200b 1 2");
        Assert.Equal(new[] { "Script line 2: unknown step '\\ufeffwait'.", "Script line 3: unknown step 'tap\\u200b'." }, script.Errors);
    }

    [Fact]
    public void A_script_path_that_names_a_folder_or_nothing_says_so()
    {
        Assert.Null(Script.Load(_data, out var folderError));
        Assert.Equal($"The script {_data} is a folder, not a file.", folderError);
        Assert.Null(Script.Load("", out var emptyError));
        Assert.Equal("The script path is empty.", emptyError);
        Assert.Null(Script.Load(Path.Combine(_data, "missing.txt"), out var missingError));
        // Only the start is compared, since the reason that follows is left open here.
        Assert.StartsWith($"The script {Path.Combine(_data, "missing.txt")} could not be read: ", missingError);
    }
}
