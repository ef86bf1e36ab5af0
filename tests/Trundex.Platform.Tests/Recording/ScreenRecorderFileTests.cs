/*
 * Drives the screen recorder with a real ffmpeg and decodes the files it leaves, to check size,
 * format, picture count, colours, reported results and log lines. A test starts the recorder,
 * draws frames through the host, stops, and then waits for the files, because an encoder may
 * finish after the stop has returned. The host draws at 60 frames a second of game time and the
 * video has 30 pictures a second, so 30 frames give 15 pictures. The failure tests put in another
 * encoder, tool folder or data folder, and expect a single log line that names the cause.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Recording;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Recording;

/// <summary>Recordings through the real ffmpeg, read back with ffprobe and ffmpeg.</summary>
[Collection(FfmpegCollection.Name)]
public class ScreenRecorderFileTests
{
    /// <summary>
    /// The channel that is furthest off decides: 200 read back as 190 is off by 10 and passes,
    /// while 13 steps in one channel fail even if the other two match.
    /// </summary>
    private static void AssertColour((byte R, byte G, byte B) expected, (int R, int G, int B) actual, string what)
    {
        // H.264 in 4:2:0 keeps flat colours within a few steps.
        var off = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(off <= 12, $"{what}: {actual} instead of {expected}");
    }

    [Fact]
    public void Two_seconds_of_frames_give_an_upright_H264_yuv420p_video_of_sixty_pictures_each_the_frame_of_its_time()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Frames(5);
        Assert.True(host.Recorder.Start());
        // Picture 0 shows the first frame drawn after the start, which is the next frame number.
        // With two frames to a picture, picture 29 shows frame first + 58.
        var first = host.Runtime.Clock.FrameCount + 1;
        host.Frames(120);
        host.Recorder.Stop();
        host.WaitForFiles();

        var result = Assert.Single(host.Results);
        Assert.Equal(host.File("Recording 2026-12-25 14-05-09.mp4"), result.Path);
        Assert.Equal((60, 0, null), (result.Frames, result.Dropped, result.Problem));
        var video = DecodedVideo.Read(result.Path);
        Assert.Equal((64, 48, 60, "h264", "yuv420p"), (video.Width, video.Height, video.Frames, video.Codec, video.PixelFormat));
        Assert.Equal(2.0, video.Seconds, 2);
        foreach (var picture in new[] { 0, 1, 29, 59 })
        {
            AssertColour(RecordingHost.ColourOf(first + 2 * picture), video.At(picture, 32, 30), $"picture {picture}");
            // The window's top edge is white, so white at y = 0 tells an upright picture from one
            // flipped top to bottom.
            AssertColour((255, 255, 255), video.At(picture, 32, 0), $"top row of picture {picture}");
        }
        Assert.Contains($"Recording saved: {result.Path} (2.000 s, 60 frames, 0 dropped).", host.Log.Texts());
    }

    [Fact]
    public void A_resized_window_finishes_the_file_and_goes_on_in_a_new_one_of_the_new_size()
    {
        using var host = new RecordingHost(width: 64, height: 48);
        host.Recorder.Start();
        host.Frames(30);
        // File names carry the time to the second. Moving the clock gives the second file a later
        // name, which the sort by path below depends on.
        host.Clock = host.Clock.AddSeconds(1);
        // The odd width is on purpose: 4:2:0 video needs even sizes, so 81 becomes 80 in the file
        // and in the log line.
        host.Runtime.Screen.Width = 81;
        host.Runtime.Screen.Height = 60;
        host.Frames(30);
        host.Recorder.Stop();
        host.WaitForFiles();

        Assert.Equal(2, host.Results.Count);
        // Each file is reported when its encoder is done, which need not be in the order they were made.
        var (a, b) = host.Results[0].Path.CompareTo(host.Results[1].Path) < 0 ? (host.Results[0], host.Results[1]) : (host.Results[1], host.Results[0]);
        Assert.Contains($"The window is now 80 x 60 pixels: the recording to {a.Path} is finished and goes on in {b.Path}.", host.Log.Texts());
        Assert.Equal((64, 48, 15), (DecodedVideo.Read(a.Path).Width, DecodedVideo.Read(a.Path).Height, DecodedVideo.Read(a.Path).Frames));
        var second = DecodedVideo.Read(b.Path);
        Assert.Equal((80, 60, 15), (second.Width, second.Height, second.Frames));
        Assert.True(host.Recorder.IsRecording is false);
    }

    [Fact]
    public void Quitting_while_recording_finishes_the_file_before_it_returns()
    {
        using var host = new RecordingHost();
        host.Recorder.Start();
        host.Frames(30);

        // Nothing waits for files after this call, so the file has to be complete when it returns;
        // the argument is the longest it may take.
        host.Recorder.Finish(TimeSpan.FromSeconds(30));

        var result = Assert.Single(host.Results);
        Assert.Equal(15, DecodedVideo.Read(result.Path).Frames);
        Assert.Equal("", DecodedVideo.DecodeErrors(result.Path));
        Assert.Contains($"The app is stopping: the recording to {result.Path} is finished.", host.Log.Texts());
    }

    [Fact]
    public void Without_ffmpeg_nothing_starts_no_file_is_left_and_one_line_says_why()
    {
        using var empty = new TempFolder();
        // The tools are looked up in an empty folder, so ffmpeg is missing here even on a machine
        // that has it installed.
        using var host = new RecordingHost(encoders: new FfmpegVideoEncoders(new FfmpegTools(empty.Path)));

        Assert.False(host.Recorder.Start());
        host.Frames(3);

        Assert.False(host.Recorder.IsRecording);
        Assert.Equal(["Recording cannot start: ffmpeg is not installed (install the ffmpeg package)."], host.Log.Texts().ToArray());
        Assert.Empty(Directory.GetFiles(host.DataDir));
    }

    [Fact]
    public void A_full_disk_stops_the_recording_with_one_line_and_the_file_ends_at_its_last_whole_fragment()
    {
        // A disk that fills up after the first few fragments (about 2.5 KB a second of these pictures).
        var encoders = new LimitedDiskEncoders(bytes: 8000);
        using var host = new RecordingHost(width: 96, height: 64, encoders: encoders);
        host.Recorder.Start();
        // The loop ends when the recorder notices the failed write. The cap, about 33 s of game
        // time, keeps it from running on if that does not happen.
        for (var i = 0; i < 2000 && host.Recorder.IsRecording; i++) host.Frame();
        host.WaitForFiles();

        var result = Assert.Single(host.Results);
        Assert.StartsWith("the file could not be written (No space left on device)", result.Problem);
        Assert.Equal([$"Recording to {result.Path} stopped: {result.Problem}; the file keeps what was recorded before."], host.Log.Texts(LogLevel.Error).ToArray());
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
        var video = DecodedVideo.Read(result.Path);
        // Thirty pictures are one second of video, so more than a token start has to survive the
        // full disk.
        Assert.True(video.Frames >= 30, $"{video.Frames} pictures kept");
        Assert.Equal("", DecodedVideo.DecodeErrors(result.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // ffmpeg also reads the app's sound, and stops reading it when it dies
    public void Ffmpeg_dying_mid_recording_stops_it_with_one_line_and_the_file_so_far_plays_to_its_end(bool withSound)
    {
        // The script below needs a Unix shell, the timeout command and Unix file modes.
        if (!OperatingSystem.IsLinux()) return;
        using var tools = new TempFolder();
        // The script is itself called ffmpeg, so it has to call the real one by its full path.
        var ffmpeg = FfmpegOnPath();
        // An ffmpeg that is killed after encoding for a while, as a crash would end it.
        var script = Path.Combine(tools.Path, "ffmpeg");
        // exec puts timeout in the shell's place and "$@" passes the recorder's arguments on
        // unchanged. KILL cannot be caught, so ffmpeg gets no chance to close the file, and what
        // was already written has to be playable by itself.
        File.WriteAllText(script, $"#!/bin/sh\nexec timeout -s KILL 1.5 {ffmpeg} \"$@\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var host = new RecordingHost(width: 96, height: 64, encoders: new FfmpegVideoEncoders(new FfmpegTools(tools.Path)));
        host.Window.Noise = true;
        if (withSound) host.Runtime.Services.Set(new Engine.Video.SoundTap());

        host.Recorder.Start();
        // The kill comes after 1.5 s of real time, not game time, so the loop runs against the
        // wall clock and sleeps a little between frames. The deadline bounds the test if the
        // recorder does not notice.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (host.Recorder.IsRecording && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        host.WaitForFiles();

        var error = Assert.Single(host.Log.Texts(LogLevel.Error));
        // The exit code and any detail after it are left open; the fixed parts are the cause and
        // the promise about the file.
        Assert.Matches(@"^Recording to .+ stopped: ffmpeg ended \(exit code \d+\).*; the file keeps what was recorded before\.$", error);
        var result = Assert.Single(host.Results);
        Assert.NotNull(result.Problem);
        Assert.Equal("", DecodedVideo.DecodeErrors(result.Path));
        Assert.True(DecodedVideo.Read(result.Path).Frames > 0);
    }

    [Fact]
    public void A_run_without_a_window_starts_no_recording_and_says_so_once()
    {
        using var host = new RecordingHost();
        host.Runtime.Capture.ReadsBack = false; // the headless host

        Assert.False(host.Recorder.Start());
        host.Runtime.Frame(1f / 60f);

        Assert.Equal(["Recording cannot start: this run has no window to read back."], host.Log.Texts().ToArray());
        Assert.Empty(Directory.GetFiles(host.DataDir));
    }

    [Fact]
    public void A_window_that_stops_reading_back_stops_the_recording_at_once_and_leaves_no_empty_file()
    {
        using var host = new RecordingHost();
        host.Recorder.Start();
        // Taken while the recording runs, to check the log line and the missing file after it has
        // stopped.
        var path = host.Recorder.CurrentPath;

        host.Runtime.Frame(1f / 60f); // a frame that no window drew
        host.WaitForFiles();

        Assert.Equal([$"Recording to {path} stopped: there is no window to read back."], host.Log.Texts(LogLevel.Error).ToArray());
        Assert.False(File.Exists(path));
        Assert.Empty(host.Results);
    }

    [Fact]
    public void A_start_while_recording_and_a_second_stop_each_give_one_line_and_change_nothing()
    {
        using var host = new RecordingHost();
        host.Recorder.Start();
        var path = host.Recorder.CurrentPath;
        host.Frames(10);

        // The refused start falls between two runs of 10 frames. One result with 10 pictures for
        // the 20 frames shows that the first recording ran through both.
        Assert.False(host.Recorder.Start());
        host.Frames(10);
        host.Recorder.Stop();
        host.Recorder.Stop();
        host.WaitForFiles();

        Assert.Equal(
            [$"Start recording asked for while recording to {path}; the recording goes on.", "Stop recording asked for while not recording; nothing to stop."],
            host.Log.Texts(LogLevel.Warning).ToArray());
        Assert.Equal(10, Assert.Single(host.Results).Frames);
    }

    [Fact]
    public void A_read_only_data_folder_gives_one_line_and_starts_nothing()
    {
        using var mount = ReadOnlyMount.TryMake();
        if (mount is null) return; // mounting needs privileges this machine does not give
        using var host = new RecordingHost();
        // A recorder of its own, because the host's writes to the host's data folder. It shares
        // the host's runtime, so its lines arrive in the same log.
        var recorder = new ScreenRecorder(host.Runtime, new Engine.Platform.DataFolder(mount.Path), new FfmpegVideoEncoders(new FfmpegTools()));

        Assert.False(recorder.Start());

        var line = Assert.Single(host.Log.Texts(LogLevel.Error));
        Assert.StartsWith($"Recording cannot start: {mount.Path}/Recording ", line);
        Assert.Contains("Read-only file system", line);
    }

    /// <summary>
    /// Takes the first folder on the path that holds an ffmpeg file and throws if there is none. An
    /// unset variable becomes one empty entry, which means the current folder.
    /// </summary>
    private static string FfmpegOnPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "ffmpeg")).First(File.Exists);
}
