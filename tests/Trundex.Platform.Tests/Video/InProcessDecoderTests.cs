/*
 * Compares the in-process libav decoder with the ffmpeg and ffprobe programs on generated clips,
 * and tests its restarts, scaling, thread counts, time-out, clean-up and the fallback to a child
 * process. Make creates a clip, Planes has ffmpeg decode it to raw bytes, and Open waits until the
 * decoder under test is ready. TakeOne and TakeAll then draw pictures from its queue, which a
 * worker thread fills, so the helpers poll with a 30-second limit.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;
using Trundex.Platform.Video.Libav;

namespace Trundex.Platform.Tests.Video;

/// <summary>
/// The in-process decoder against ffprobe and ffmpeg on the same files: what it says of a video,
/// and the exact bytes of its planes, from the start and after seeks.
/// </summary>
[Collection(FfmpegCollection.Name)]
public class InProcessDecoderTests
{
    /// <summary>
    /// Created on first use and shared by the tests of this class, so a clip made by one can be
    /// reused by another.
    /// </summary>
    private static readonly Lazy<string> Folder = new(() => Directory.CreateTempSubdirectory("trundex-libav-").FullName);

    /// <summary>Clips whose planes have padded rows, odd sides, another pixel format, or a sound stream ahead of the picture.</summary>
    public static TheoryData<string, string[], bool> Clips() => new()
    {
        // 98 x 66: rows padded by the decoder; the sound stream comes first in the file.
        { "padded-sound-first.mp4", ["-f", "lavfi", "-i", "sine=frequency=300:duration=1", "-f", "lavfi", "-i", "testsrc2=size=98x66:rate=25:duration=1",
            "-map", "0:a", "-map", "1:v", "-c:v", "libx264", "-g", "10", "-pix_fmt", "yuv420p", "-c:a", "aac"], true },
        // Odd sides: the chroma planes are rounded up.
        { "odd.mkv", ["-f", "lavfi", "-i", "testsrc2=size=75x41:rate=30:duration=1", "-c:v", "ffv1", "-pix_fmt", "yuv420p"], true },
        // 4:4:4 comes out as 4:2:0 through libswscale; only the Y plane is the same bytes as ffmpeg's.
        { "full-chroma.mp4", ["-f", "lavfi", "-i", "testsrc2=size=64x48:rate=30:duration=1", "-c:v", "libx264", "-pix_fmt", "yuv444p"], false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_read_as_ffprobe_reads_it_and_its_pictures_are_ffmpegs_own_planes(string name, string[] make, bool wholePicture)
    {
        var path = Make(name, make);
        var probed = DecodedVideo.Read(path);
        var (width, height) = (probed.Width, probed.Height);
        var expected = Planes(path, width, height);

        using var decoder = Open(path);
        Assert.Equal((width, height), (decoder.Info.Width, decoder.Info.Height));
        Assert.Equal(probed.Seconds, decoder.Info.Length, 1);
        Assert.Equal(probed.Frames, decoder.Info.FrameCount);
        // The expected value comes from the file name: the clip with "sound" in its name is the
        // one made with an audio stream.
        Assert.Equal(name.Contains("sound"), decoder.Info.HasSound);

        var pictures = TakeAll(decoder.Frames!);
        Assert.Equal(expected.Length, pictures.Count);
        // The Y plane comes first in the picture, so comparing width * height bytes leaves the
        // chroma out: 3072 of 4608 bytes for the 64 x 48 clip.
        var compared = wholePicture ? expected[0].Length : width * height;
        for (var i = 0; i < expected.Length; i++)
            Assert.True(expected[i].AsSpan(0, compared).SequenceEqual(pictures[i].AsSpan(0, compared)), $"picture {i} of {name} differs from ffmpeg's");
    }

    [Fact]
    public void A_played_video_is_decoded_on_two_threads_to_the_same_planes_and_a_huge_one_still_on_one()
    {
        // B-frames and a short key-frame distance: frame threads hand pictures back out of decoding order.
        var path = Make("played.mp4", ["-f", "lavfi", "-i", "testsrc2=size=320x240:rate=30:duration=2", "-c:v", "libx264", "-g", "12", "-bf", "3", "-pix_fmt", "yuv420p"]);
        var expected = Planes(path, 320, 240);
        var decoders = new LibavVideoDecoders(AppContext.BaseDirectory);

        // The budget of 1,048,576 pixels is well above 320 x 240 = 76,800, so the planes can be
        // compared unscaled.
        using (var played = Ready(Assert.IsType<LibavVideoDecoder>(decoders.Open(path, 1 << 20))))
        {
            Assert.Equal(LibavVideoDecoders.PlaybackThreads, played.Threads);
            Assert.Equal(2, played.Threads);
            var pictures = TakeAll(played.Frames!);
            Assert.Equal(expected.Length, pictures.Count);
            for (var i = 0; i < expected.Length; i++) Assert.True(expected[i].AsSpan().SequenceEqual(pictures[i]), $"picture {i} differs from ffmpeg's");
        }
        using var huge = Ready(Assert.IsType<LibavVideoDecoder>(decoders.Open(TestVideos.Huge, 540 * 960)));
        Assert.Equal(1, huge.Threads);
    }

    [Fact]
    public void A_restart_delivers_exactly_the_frame_asked_for_also_between_key_frames_and_again_after_the_end()
    {
        // Takes name and arguments from the first entry of Clips, because Make keeps one file per
        // name and both tests must mean the same clip.
        var path = Make("padded-sound-first.mp4", (string[])Clips().First()[1]);
        var expected = Planes(path, 98, 66);
        using var decoder = Open(path);
        var frames = decoder.Frames!;
        TakeAll(frames); // to the end first: the decoder has drained and must start afresh

        // The clip has 25 frames, so 24 is the last one. The order goes forwards and backwards,
        // and the first picture taken after each restart must already be the requested one, with
        // nothing left over from the earlier position.
        foreach (var start in new[] { 17, 3, 20, 0, 24 }) // 17 and 3 are between key frames (one every 10)
        {
            frames.Restart(start);
            var (index, pixels) = TakeOne(frames);
            Assert.Equal(start, index);
            Assert.True(expected[start].AsSpan().SequenceEqual(pixels), $"the picture after a restart at {start} is not frame {start}");
            // Hands the buffer back to the queue, so its bytes must be compared before this.
            frames.Recycle(pixels);
        }
    }

    [Fact]
    public void A_picture_over_the_budget_is_scaled_by_libswscale_as_ffmpegs_bilinear_scaler_does()
    {
        var path = Make("wide.mp4", ["-f", "lavfi", "-i", "testsrc2=size=640x360:rate=30:duration=0.5", "-c:v", "libx264", "-pix_fmt", "yuv420p"]);
        using var decoder = Open(path, pixelBudget: 160 * 90);
        // 640 x 360 is 16 times the budget of 14,400 pixels, so each side shrinks by 4.
        Assert.Equal((160, 90), (decoder.Info.Width, decoder.Info.Height));
        Assert.Equal((640, 360), decoder.SourceSize);
        var expected = DecodedVideo.RunBytes("ffmpeg", ["-v", "error", "-i", path, "-vf", "scale=160:90:flags=bilinear", "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1"]);
        var picture = TakeOne(decoder.Frames!).Pixels;
        var worst = 0;
        // The expected bytes hold the whole half second, but the loop ends with the first picture.
        // The largest difference of a single byte counts, and up to 2 levels are accepted.
        for (var i = 0; i < picture.Length; i++) worst = Math.Max(worst, Math.Abs(picture[i] - expected[i]));
        Assert.InRange(worst, 0, 2);
    }

    [Fact]
    public void An_8192_square_is_decoded_on_one_thread_to_the_budget()
    {
        using var decoder = Open(TestVideos.Huge, pixelBudget: 540 * 960);
        Assert.Equal((8192, 8192), decoder.SourceSize);
        Assert.Equal(1, decoder.Threads); // one 8192 x 8192 picture is 100 MB: one thread holds one
        Assert.Equal(decoder.Info.Width, decoder.Info.Height);
        // The budget is 518,400 pixels, which for a square allows sides of at most 720.
        Assert.InRange((long)decoder.Info.Width * decoder.Info.Height, 1, 540 * 960);
        var picture = TakeOne(decoder.Frames!).Pixels;
        Assert.Equal(decoder.Info.FrameBytes, picture.Length);
    }

    [Fact]
    public void Seeks_keep_the_file_open_once_and_disposing_mid_video_closes_it_and_ends_the_worker()
    {
        using var decoder = Open(TestVideos.Long);
        foreach (var start in new[] { 900, 30, 1700, 0 })
        {
            decoder.Frames!.Restart(start);
            Assert.Equal(start, TakeOne(decoder.Frames).Index);
            // One descriptor after each jump shows that the seek neither reopened the file nor
            // closed it.
            Assert.Equal(1, DescriptorsOn(TestVideos.Long));
        }
        Assert.True(decoder.IsWorking); // the queue is full: the worker waits for room
        // Checked without waiting, so Dispose must have ended the worker and closed the file
        // before it returns. The using declaration disposes it again at the end, which has to be
        // harmless.
        decoder.Dispose();
        Assert.False(decoder.IsWorking);
        Assert.True(decoder.Frames!.IsClosed);
        Assert.Equal(0, DescriptorsOn(TestVideos.Long));
    }

    private static int DescriptorsOn(string path)
    {
        var count = 0;
        // Each entry is a link to what the descriptor has open. The comparison is by exact text,
        // so the path must be absolute and written as the system resolves it.
        foreach (var descriptor in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try { if (new FileInfo(descriptor).LinkTarget == path) count++; }
            catch (IOException) { } // a descriptor closed meanwhile
        }
        return count;
    }

    [Fact]
    public void Reading_the_file_is_given_up_at_the_deadline()
    {
        // With a time-out of zero the deadline has passed at once, so no slow file is needed to
        // reach it.
        using var decoder = new LibavVideoDecoder(new FfmpegTools { AnswerTimeout = TimeSpan.Zero }, TestVideos.Long);
        for (var until = DateTime.UtcNow.AddSeconds(30); decoder.State == VideoDecoderState.Opening && DateTime.UtcNow < until;) Thread.Sleep(1);
        Assert.Equal(VideoDecoderState.Failed, decoder.State);
        Assert.Equal("it could not be read within 0 s", decoder.Problem);
    }

    [Fact]
    public void A_playlist_that_points_at_the_network_is_refused_without_a_connection()
    {
        // Port 0 lets the system choose a free port on the local machine.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var playlist = Path.Combine(Folder.Value, "remote.m3u8");
        File.WriteAllText(playlist, $"#EXTM3U\n#EXT-X-TARGETDURATION:2\n#EXTINF:2.0,\nhttp://127.0.0.1:{port}/part.ts\n#EXT-X-ENDLIST\n");

        using var decoder = new LibavVideoDecoder(new FfmpegTools(), playlist);
        for (var until = DateTime.UtcNow.AddSeconds(30); decoder.State == VideoDecoderState.Opening && DateTime.UtcNow < until;) Thread.Sleep(1);

        Assert.Equal(VideoDecoderState.Failed, decoder.State);
        // The test never accepts, so a connection that was made would still be waiting here.
        Assert.False(listener.Pending(), "the decoder connected to the address in the playlist");
    }

    [Theory]
    [InlineData(59u, 59u, 57u, 6u, null)]
    [InlineData(60u, 59u, 57u, 6u, "libavformat is version 60")]
    [InlineData(59u, 61u, 57u, 6u, "libavcodec is version 61")]
    [InlineData(59u, 59u, 58u, 6u, "libavutil is version 58")]
    [InlineData(59u, 59u, 57u, 7u, "libswscale is version 7")]
    public void Only_the_library_versions_whose_layout_is_known_are_used(uint format, uint codec, uint util, uint scale, string? problem)
    {
        // The libraries pack a version as major, minor and micro in one number: 60 << 16 | 27 << 8
        // | 100 is 60.27.100. The rows change one major number at a time, and the message must
        // name that library.
        var found = LibavLibraries.Mismatch(format << 16 | 27 << 8 | 100, codec << 16 | 37 << 8 | 100, util << 16 | 28 << 8 | 100, scale << 16 | 7 << 8 | 100);
        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

    [Fact]
    public void Libraries_that_cannot_be_used_send_every_video_to_the_child_process_with_one_log_line()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // The reason passed in forces the fallback whatever libraries are installed. Two videos
        // are opened to show that the line is logged once per LibavVideoDecoders, not once per
        // video.
        var decoders = new LibavVideoDecoders(AppContext.BaseDirectory, null, log, unusable: "libavcodec is version 60.3.100, not 59");
        using (var first = decoders.Open(TestVideos.Counter, 1 << 20)) Assert.IsType<FfmpegVideoDecoder>(first);
        using (var second = decoders.Open(TestVideos.Counter, 1 << 20)) Assert.IsType<FfmpegVideoDecoder>(second);
        var line = Assert.Single(lines.Texts());
        Assert.Equal("Video: ffmpeg's libraries cannot be used (libavcodec is version 60.3.100, not 59); videos are decoded by ffmpeg as a child process.", line);
        // The counter-check: without that reason the same video opens in process, so the fallback
        // above was not caused by the file.
        using var usable = new LibavVideoDecoders(AppContext.BaseDirectory).Open(TestVideos.Counter, 1 << 20);
        Assert.IsType<LibavVideoDecoder>(usable);
    }

    /// <summary>
    /// The default budget is so large that pictures keep their source size.
    /// </summary>
    private static LibavVideoDecoder Open(string path, int pixelBudget = int.MaxValue) => Ready(new LibavVideoDecoder(new FfmpegTools(), path, pixelBudget));

    /// <summary>
    /// Passes the decoder on to the caller, who disposes it. If it failed, or is still opening
    /// after 30 s, it is disposed here, as the caller never receives it.
    /// </summary>
    private static LibavVideoDecoder Ready(LibavVideoDecoder decoder)
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); decoder.State == VideoDecoderState.Opening && DateTime.UtcNow < until;) Thread.Sleep(1);
        if (decoder.State == VideoDecoderState.Ready) return decoder;
        decoder.Dispose();
        throw new Xunit.Sdk.XunitException($"The decoder is {decoder.State}: {decoder.Problem}");
    }

    private static string Make(string name, string[] args)
    {
        var path = Path.Combine(Folder.Value, name);
        // An existing file is returned without looking at the arguments, so a name must always go
        // with the same arguments.
        if (!File.Exists(path)) DecodedVideo.RunBytes("ffmpeg", ["-v", "error", "-y", .. args, path]);
        return path;
    }

    private static byte[][] Planes(string path, int width, int height)
    {
        // Passthrough stops ffmpeg from repeating or dropping frames to even out the rate, so raw
        // picture i is decoded frame i.
        var raw = DecodedVideo.RunBytes("ffmpeg", ["-v", "error", "-i", path, "-map", "0:v:0", "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1"]);
        // Raw video has no headers, so the output is cut at multiples of this size. For 75 x 41 it
        // is 3075 + 2 * 38 * 21 = 4671 bytes, with the chroma sides rounded up.
        var size = YuvToRgba.FrameBytes(width, height);
        return Enumerable.Range(0, raw.Length / size).Select(i => raw.AsSpan(i * size, size).ToArray()).ToArray();
    }

    private static (int Index, byte[] Pixels) TakeOne(VideoFrameQueue frames)
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; Thread.Sleep(1))
            if (frames.TryTake(out var index, out var pixels)) return (index, pixels);
        throw new TimeoutException("No picture came.");
    }

    /// <summary>Every picture up to the decoder's end, in order (checked).</summary>
    private static List<byte[]> TakeAll(VideoFrameQueue frames)
    {
        var pictures = new List<byte[]>();
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; Thread.Sleep(1))
        {
            while (frames.TryTake(out var index, out var pixels))
            {
                Assert.Equal(pictures.Count, index);
                // Copied before the buffer goes back to the queue, where it can be filled with a
                // later picture.
                pictures.Add(pixels.ToArray());
                frames.Recycle(pixels);
            }
            // EndIndex has no value until the end is known. Finishing also needs the count to
            // match and the queue to be empty, so a missing or surplus picture ends in the
            // time-out.
            if (frames.EndIndex is { } end && end == pictures.Count && !frames.TryPeek(out _)) return pictures;
        }
        throw new TimeoutException($"The decoder did not end; {pictures.Count} pictures came.");
    }
}
