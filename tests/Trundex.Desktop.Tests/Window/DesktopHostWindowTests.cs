/*
 * Runs DesktopHost inside the test process with hidden windows, on the thread that WindowThread
 * supplies. The host asks an IFrameSource for each frame, and the sources here use that call to
 * act in the middle of the loop: resize, request a screenshot, start the recorder or quit. After
 * Run returns, the tests check what the host showed, saved, recorded and closed.
 */
using Raylib_cs;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;
using Trundex.Platform.Recording;
using Trundex.Platform.Video;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so their windows do not overlap, and
/// Invoke moves each body to the window's thread.
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopHostWindowTests(WindowThread thread)
{
    /// <summary>Three fixed frames: the window is resized in the first, a screenshot taken of the second, the app quits in the third.</summary>
    private sealed class ThreeFrames(Runtime runtime, string screenshot) : IFrameSource
    {
        /// <summary>
        /// Size and real delta as they stand on entry to each call, before that call's own action.
        /// </summary>
        public List<(int Width, int Height, float RealDelta)> Seen { get; } = new();
        /// <summary>
        /// Filled by the capture's callback; a null error means the picture was written.
        /// </summary>
        public List<(string Path, string? Error)> Written { get; } = new();

        /// <summary>
        /// Ignores the real input and real time and hands out fixed steps of 1/60 s. It keeps
        /// returning true, so the loop has to end through App.Quit.
        /// </summary>
        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            // Recorded first, so the first entry still has the size from before the resize.
            Seen.Add((runtime.Screen.Width, runtime.Screen.Height, realDelta));
            if (Seen.Count == 1) Raylib.SetWindowSize(600, 700);
            if (Seen.Count == 2) runtime.Capture.Request(screenshot, error => Written.Add((screenshot, error)));
            if (Seen.Count == 3) runtime.App.Quit();
            delta = 1f / 60f;
            input = new InputFrame();
            return true;
        }
    }

    [WindowFact]
    public void The_loop_runs_the_source_s_frames_until_quit_then_saves_the_settings_once_and_closes() => thread.Invoke(() =>
    {
        using var folder = new TempFolder();
        // Kept in memory so that the test can count the saves.
        var settings = new MemorySettingsBackend();
        var runtime = new Runtime(new RuntimeOptions
        {
            SettingsBackend = settings,
            BuildList = new BuildList().Add(new SceneDefinition("empty", scene =>
            {
                var camera = scene.CreateObject("Main Camera");
                camera.Tag = Camera.MainTag;
                camera.AddComponent<Camera>();
            })),
        });
        runtime.Start(Array.Empty<System.Reflection.Assembly>());
        var shot = folder.File("host.png");
        var source = new ThreeFrames(runtime, shot);
        var host = new DesktopHost(runtime, new WindowOptions { Hidden = true });

        host.Run(source);

        // Quit is called while the third frame is being supplied, and that frame is still run and
        // shown.
        Assert.Equal(3, host.FramesShown);
        Assert.Equal(3, runtime.Clock.FrameCount);
        Assert.Equal((540, 960), (source.Seen[0].Width, source.Seen[0].Height));
        // Checked on the third frame, which leaves the second for the resize to come through.
        Assert.Equal((600, 700), (source.Seen[2].Width, source.Seen[2].Height));
        Assert.All(source.Seen, s => Assert.True(s.RealDelta > 0));
        // Comparing the whole list also proves that the callback ran exactly once, and before Run
        // returned.
        Assert.Equal(new[] { (shot, (string?)null) }, source.Written);
        Assert.True(File.Exists(shot));
        Assert.Equal(1, settings.SaveCount);
        Assert.NotNull(host.TimeToFirstFrame);
        // Run closed the window itself; the test has not disposed the host.
        Assert.False(host.Window.IsOpen);
    });

    [WindowFact]
    public void A_runtime_made_while_the_window_opens_is_waited_for_and_one_that_fails_closes_the_window() => thread.Invoke(() =>
    {
        var broken = Task.FromException<Runtime>(new IOException("the settings folder is gone"));
        // Throws accepts this exact type alone, so the constructor must pass on the task's own
        // exception and not an AggregateException around it.
        var fault = Assert.Throws<IOException>(() => new DesktopHost(broken, new WindowOptions { Hidden = true, Width = 200, Height = 120 }));
        Assert.Equal("the settings folder is gone", fault.Message);

        // The window of the failed start was closed again, so another can open.
        var made = Task.Run(async () =>
        {
            // The delay makes it likely that the runtime is still unfinished when the constructor
            // receives the task.
            await Task.Delay(50);
            var runtime = new Runtime(new RuntimeOptions { BuildList = new BuildList().Add(new SceneDefinition("empty", _ => { })) });
            runtime.Start(Array.Empty<System.Reflection.Assembly>());
            return runtime;
        });
        using var host = new DesktopHost(made, new WindowOptions { Hidden = true, Width = 200, Height = 120 });
        var frames = 0;
        // The runtime is ready once frames are asked for, so Result does not block here.
        host.Run(new Source(() => { if (++frames == 2) made.Result.App.Quit(); }));

        Assert.Equal(2, host.FramesShown);
        Assert.Equal((200, 120), (made.Result.Screen.Width, made.Result.Screen.Height));
    });

    [WindowFact]
    public void While_the_recorder_records_the_title_says_so_and_a_quit_finishes_the_file() => thread.Invoke(() =>
    {
        using var folder = new TempFolder();
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        var runtime = new Runtime(new RuntimeOptions { Log = log, BuildList = new BuildList().Add(new SceneDefinition("empty", _ => { })) });
        var recorder = new ScreenRecorder(runtime, new DataFolder(folder.Path), new FfmpegVideoEncoders(new FfmpegTools()));
        var results = new List<RecordingResult>();
        recorder.Completed += results.Add;
        runtime.Services.Set(recorder);
        runtime.Start(Array.Empty<System.Reflection.Assembly>());
        using var host = new DesktopHost(runtime, new WindowOptions { Hidden = true, Width = 200, Height = 120 });
        var titles = new List<string>();
        var frames = 0;

        host.Run(new Source(() =>
        {
            frames++;
            // Read before this frame's action. Recording starts in frame 2, so titles[1] is still
            // plain and titles[2] is the first that can show the mark.
            titles.Add(host.Window.Title);
            if (frames == 2) recorder.Start();
            if (frames == 12) runtime.App.Quit();
        }));

        Assert.Equal("Trundex", titles[1]);
        Assert.Equal("Trundex ● REC", titles[2]);
        Assert.Equal("Trundex ● REC", titles[^1]);
        // The test never stops the recorder, so this one result comes from the quit in frame 12.
        var result = Assert.Single(results);
        Assert.Contains($"The app is stopping: the recording to {result.Path} is finished.", logs.Texts());
        // Reading the file back shows that it was finished properly, with the window's size.
        Assert.Equal((200, 120), (VideoFile.Read(result.Path).Width, VideoFile.Read(result.Path).Height));
    });

    /// <summary>
    /// Runs the given action once per frame and supplies a fixed step with empty input; the action
    /// has to quit the app to end the loop.
    /// </summary>
    private sealed class Source(Action each) : IFrameSource
    {
        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            each();
            delta = 1f / 60f;
            input = new InputFrame();
            return true;
        }
    }

    /// <summary>
    /// A plain Fact, because it needs a machine without a display; where there is one, it returns
    /// early and passes.
    /// </summary>
    [Fact]
    public void Without_a_display_no_window_is_opened_and_the_reason_is_given()
    {
        if (DesktopWindow.DisplayAvailable) return; // the check itself is covered by the display probe's table
        var error = Assert.Throws<InvalidOperationException>(() => new DesktopWindow(new WindowOptions { Hidden = true }));
        Assert.Equal(DesktopWindow.NoDisplayMessage, error.Message);
    }
}
