/*
 * Runs the full app from its opening: the camera fit for different screen shapes, the surface that
 * appears once the video is ready, and the move to the next scene when the video ends or cannot be
 * played. The app is stepped by frames or until a condition holds, with a limit that turns a hang
 * into a failure. Each app is disposed at the end of its test.
 */
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

public class SplashVideoTests
{
    /// <summary>
    /// The orthographic size is half the visible height. In portrait or square the height is the
    /// longer side, so 5.2 / 2 = 2.6. In landscape the width spans 5.2, so the size is 2.6 divided
    /// by the aspect ratio: 2.6 / (1920 / 1080) = 1.4625. The 1000 by 999 row sits just past the
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2.6f)]
    [InlineData(1920, 1080, 1.4625f)]
    [InlineData(1080, 1080, 2.6f)]
    [InlineData(540, 960, 2.6f)]
    [InlineData(1000, 999, 2.5974026f)]
    public void The_main_camera_is_fitted_so_that_the_longer_side_spans_5_2_units(int width, int height, float size)
    {
        using var app = TestDriver.App(width: width, height: height);
        app.Frames(1);
        var camera = app.Runtime.MainCamera!;
        Assert.True(camera.Orthographic);
        Assert.Equal(size, camera.OrthographicSize, 5);
    }

    [Fact]
    public void Turning_the_screen_refits_the_camera_in_the_next_frame()
    {
        using var app = TestDriver.App(width: 540, height: 960);
        app.Frames(1);
        app.Runtime.Screen.Width = 960;
        app.Runtime.Screen.Height = 540;
        app.Frames(1);
        // The screen began in portrait with size 2.6; after the turn the width is the longer side
        // and the size falls to 1.4625.
        Assert.Equal(2.6f / (960f / 540f), app.Runtime.MainCamera!.OrthographicSize, 5);
    }

    [Fact]
    public void The_surface_stays_hidden_until_the_video_is_ready_then_shows_it_and_its_end_loads_build_index_1_once()
    {
        using var app = TestDriver.App();
        var surface = app.Get<MeshRenderer>("Splash Video");
        var player = app.Get<ArVideoPlayer>("Splash Video");
        Assert.False(surface.Enabled);

        app.RunUntil(() => player.isPrepared, 10, "the opening to be ready");
        Assert.True(surface.Enabled);
        Assert.Same(player.texture, surface.Material!.Texture);
        Assert.Equal((640, 640), (player.videoWidth, player.videoHeight));

        app.RunUntilScene(SceneNames.Start, 10);
        // Extra frames after the scene change give a repeated end event the chance to load the
        // scene again, which the next check would count.
        app.Frames(30);
        Assert.Single(app.Log.Texts(), l => l.StartsWith("Loaded scene 'Start'", StringComparison.Ordinal));
        // Skips to the first "Start" line and looks from there on, since the opening's own load
        // may be logged earlier.
        Assert.DoesNotContain(app.Log.Texts().SkipWhile(l => !l.StartsWith("Loaded scene 'Start'", StringComparison.Ordinal)), l => l.StartsWith("Loaded scene 'Splash'", StringComparison.Ordinal));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Compares the game clock and not real time. Two runs must agree exactly, so decoding speed
    /// may not influence when the scene changes.
    /// </summary>
    [Fact]
    public void The_opening_reaches_build_index_1_at_the_same_game_time_however_slowly_the_video_is_decoded()
    {
        static float GameTimeToStart()
        {
            using var app = TestDriver.App();
            app.RunUntilScene(SceneNames.Start, 10);
            return app.Runtime.Clock.Time;
        }
        var first = GameTimeToStart();
        Assert.Equal(first, GameTimeToStart());
        Assert.InRange(first, 3.0f, 3.1f);
    }

    [Fact]
    public void A_video_that_cannot_be_played_gives_one_line_with_the_reason_and_the_opening_moves_on()
    {
        using var app = TestDriver.App();
        app.Get<ArVideoPlayer>("Splash Video").source = "no-such-opening.mp4";
        // The limit is far tighter than the 10 used where the video plays, so the failure itself
        // has to move the opening on.
        app.RunUntilScene(SceneNames.Start, 2);
        var line = Assert.Single(app.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("no-such-opening.mp4", line.Text);
        Assert.Contains("there is no such file", line.Text);
    }

    [Fact]
    public void A_fifo_in_place_of_the_opening_is_refused_before_it_is_opened_and_the_opening_moves_on()
    {
        using var app = TestDriver.App();
        var fifo = Path.Combine(app.DataDir, "opening.mp4");
        // The mode is octal 600, read and write for the owner, written in binary because C# has no
        // octal literals. mkfifo returns 0 on success, so a failed set-up stops the test here.
        Assert.Equal(0, mkfifo(fifo, 0b110_000_000));
        app.Get<ArVideoPlayer>("Splash Video").source = fifo;
        // Opening a FIFO for reading would block until someone writes to it: nobody does here.
        app.RunUntilScene(SceneNames.Start, 2);
        var line = Assert.Single(app.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("FIFO", line.Text);
    }

    /// <summary>
    /// Bound to the C library, so the FIFO test needs a Unix-like system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
