/*
 * Runs the built application in its own process with a hidden window and a temporary data folder,
 * then judges it by its exit code, its log and the video it leaves. Two tests steer it with a
 * script file; the third starts recording from the command line and stops the app with a signal.
 * SavedFile takes the video's path from the log, and VideoFile reads that file for the checks on
 * size, length and pictures.
 */
using System.Text.RegularExpressions;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Tests.Window;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Capture;

/// <summary>The real executable records its window; the files are read back with ffmpeg.</summary>
public class RecordingExecutableTests
{
    private static string SavedFile(string log)
    {
        // Expects exactly one saved recording in the log; none or a second one fails the test. The
        // group captures the path up to the bracket with the details.
        var saved = Regex.Matches(log, @"Recording saved: (.+\.mp4) \(");
        return Assert.Single(saved).Groups[1].Value;
    }

    [WindowFact]
    public void A_scripted_recording_lasts_the_scripted_game_time_and_its_pictures_are_the_frames_the_window_showed()
    {
        using var data = new TempFolder();
        // Screenshots 1 s and 2 s after the start are pictures 30 and 60 of the video (30 a second).
        File.WriteAllText(data.File("script.txt"), """
            wait 0.5
            record start
            wait 1
            screenshot one.png
            wait 1
            screenshot two.png
            wait 0.5
            record stop
            wait 0.2
            quit
            """);

        var (exitCode, output) = AppProcess.Run("--hidden", "--size", "270x480", "--scene", "Recording", "--data-dir", data.Path, "--script", data.File("script.txt"));

        Assert.True(exitCode == 0, output);
        var log = File.ReadAllText(data.File("Player.log"));
        var path = SavedFile(log);
        // The waits between start and stop add up to 1 + 1 + 0.5 = 2.5 s, which at 30 pictures a
        // second makes 75.
        Assert.Contains($"Recording saved: {path} (2.500 s, 75 frames, 0 dropped).", log);
        Assert.StartsWith(data.Path, path);
        var video = VideoFile.Read(path);
        Assert.Equal((270, 480, 75, "h264", "yuv420p"), (video.Width, video.Height, video.Frames, video.Codec, video.PixelFormat));
        // The file's length is its longest stream's: the sound's AAC ends up to two blocks of 1024 samples after the pictures.
        Assert.InRange(video.Seconds, 2.495, 2.5 + 2 * 1024 / 48_000.0 + 0.005);
        foreach (var (shot, picture) in new[] { ("one.png", 30), ("two.png", 60) })
        {
            var frame = PngEncoder.Decode(File.ReadAllBytes(data.File(shot)));
            // Compares the screenshot with each picture of the video, not just the expected one,
            // so a shift by a single frame shows up.
            var differences = Enumerable.Range(0, video.Frames).Select(i => video.Difference(i, frame.Rgba)).ToArray();
            // On a tie IndexOf gives the earliest picture, so neighbouring pictures have to differ
            // for this check to hold.
            var closest = Array.IndexOf(differences, differences.Min());
            Assert.True(closest == picture, $"{shot} is closest to picture {closest} (difference {differences[closest]:0.00}), not {picture} ({differences[picture]:0.00})");
            // The video is compressed with loss, so a small difference remains even for the right
            // picture.
            Assert.True(differences[picture] < 3, $"{shot} differs from picture {picture} by {differences[picture]:0.00} a channel");
        }
    }

    [WindowFact]
    public void The_record_button_in_the_ar_scenes_top_bar_records_until_it_is_pressed_again()
    {
        using var data = new TempFolder();
        // The start hint covers the scene until it is tapped away.
        File.WriteAllText(data.File("script.txt"), """
            wait 1
            tap 135 240
            wait 0.5
            tap "Record"
            wait 1
            tap "Record"
            wait 0.5
            quit
            """);

        var (exitCode, output) = AppProcess.Run("--hidden", "--size", "270x480", "--scene", "DEMO_AR _move_AnimmalArforall", "--data-dir", data.Path, "--script", data.File("script.txt"));

        Assert.True(exitCode == 0, output);
        var log = File.ReadAllText(data.File("Player.log"));
        var path = SavedFile(log);
        // 31 pictures at 30 a second last 1.033 s, one picture more than the scripted wait of one
        // second.
        Assert.Contains($"Record onComplete:{path} (1.033 s, 31 frames, 0 dropped)", log);
        Assert.Equal(31, VideoFile.Read(path).Frames);
    }

    [WindowFact]
    public void A_signal_while_recording_ends_the_app_cleanly_with_the_file_finished()
    {
        using var data = new TempFolder();
        using var app = AppProcess.Start("--hidden", "--size", "270x480", "--scene", "Recording", "--data-dir", data.Path, "--record", "auto");
        // The signal must arrive during a recording, so the test waits for the log to announce one
        // and then lets it run for a second.
        app.WaitForLog(data.File("Player.log"), "Recording to ");
        Thread.Sleep(1000);

        AppProcess.Signal(app.Process, 15);

        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(60)), "SIGTERM did not end the app");
        // Zero shows that the app handled the signal and left by its normal way out.
        Assert.Equal(0, app.Process.ExitCode);
        var log = File.ReadAllText(data.File("Player.log"));
        var path = SavedFile(log);
        Assert.Contains($"The app is stopping: the recording to {path} is finished.", log);
        // With "auto" the app names the file itself, from a date and a time.
        Assert.Matches(@"Recording \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.mp4$", path);
        // No decoding errors means the file was closed properly and not cut off.
        Assert.Equal("", VideoFile.DecodeErrors(path));
        Assert.True(VideoFile.Read(path).Frames > 0);
    }
}
