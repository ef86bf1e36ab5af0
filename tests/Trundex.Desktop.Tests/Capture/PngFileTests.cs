/*
 * Checks how captured frames become PNG files, from a single write up to the CaptureWriter that
 * handles frames later. A write returns null on success and a readable reason on failure, and the
 * tests go by that result instead of exceptions. After each direct write the folder's whole
 * content is compared, so a leftover temporary file would fail the test. Files are read back with
 * PngEncoder.Decode, which ties writer and reader together.
 */
using Trundex.Desktop.Capture;
using Trundex.Engine.Platform;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Capture;

public class PngFileTests
{
    /// <summary>A 3 x 2 frame with a distinct colour in every pixel, so that flips and channel swaps show.</summary>
    private static CapturedFrame Fixture()
    {
        var rgba = new byte[3 * 2 * 4];
        // Pixel 4, for example, is (160, 80, 112); none of the values passes 255, so the casts
        // lose nothing.
        for (var i = 0; i < 6; i++)
        {
            rgba[i * 4] = (byte)(40 * i);
            rgba[i * 4 + 1] = (byte)(200 - 30 * i);
            rgba[i * 4 + 2] = (byte)(i * i * 7);
            rgba[i * 4 + 3] = 255;
        }
        return new CapturedFrame(3, 2, rgba);
    }

    [Fact]
    public void A_written_frame_reads_back_pixel_for_pixel_and_replaces_the_old_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("Screenshot.png");
        File.WriteAllText(path, "an older file");

        Assert.Null(PngFile.Write(Fixture(), path));

        var back = PngEncoder.Decode(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Fixture().Rgba, back.Rgba);
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_path_that_cannot_be_written_gives_the_reason_and_leaves_nothing_behind()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should be");

        // The path leads through an ordinary file, so the folder it needs can't be created.
        var error = PngFile.Write(Fixture(), Path.Combine(blocker, "Screenshot.png"));

        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal(new[] { blocker }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void The_writer_turns_each_frame_the_right_way_up_and_reports_each_result_through_the_main_thread_in_the_order_asked()
    {
        using var folder = new TempFolder();
        var writer = new CaptureWriter(new Engine.Logging.Log());
        var posted = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        // Collects the frames the writer hands back. A thread-safe collection is used here and for
        // the posted actions, so they may arrive from another thread.
        var released = new System.Collections.Concurrent.ConcurrentBag<ScreenFrame>();
        var results = new List<(string, string?)>();
        var good = folder.File("a.png");
        // Can only fail once a.png exists as a file, so the test relies on the first request being
        // written before the second.
        var bad = Path.Combine(folder.File("a.png"), "b.png");
        // As the GPU reads it: BGRA, the bottom row first, and an alpha that means nothing in a picture.
        var frame = new ScreenFrame(2, 2);
        // The second half is the top row: its first pixel 50, 100, 200 in BGRA becomes (200, 100,
        // 50) at (0, 0), and its alpha of 7 becomes 255.
        byte[] bottomUp = [30, 20, 10, 0, 31, 21, 11, 0, 50, 100, 200, 7, 51, 101, 201, 7];
        bottomUp.CopyTo(frame.Pixels, 0);

        writer.WriteLater(frame, [new ScreenCaptureRequest(good, e => results.Add(("good", e)))], posted.Enqueue, released.Add);
        writer.WriteLater(new ScreenFrame(2, 2), [new ScreenCaptureRequest(bad, e => results.Add(("bad", e)))], posted.Enqueue, released.Add);
        writer.Finish(TimeSpan.FromSeconds(30)); // delivers what the main thread has not run yet
        foreach (var action in posted) action();  // running a posted completion again does nothing

        Assert.Equal(2, results.Count);
        Assert.Equal(("good", (string?)null), results[0]);
        Assert.Equal("bad", results[1].Item1);
        Assert.NotNull(results[1].Item2);
        Assert.Equal(0, writer.PendingCount);
        // The failed write must give its frame back too, or the buffer would be lost to its owner.
        Assert.Equal(2, released.Count);
        var picture = PngEncoder.Decode(File.ReadAllBytes(good));
        Assert.Equal(((byte)200, (byte)100, (byte)50, (byte)255), picture.Pixel(0, 0));
        Assert.Equal(((byte)11, (byte)21, (byte)31, (byte)255), picture.Pixel(1, 1));
    }
}

/// <summary>
/// Covers targets that exist but are not ordinary files. Writing through a link would change a file
/// elsewhere, so the write has to refuse and leave the link, its target and the folder as they
/// were.
/// </summary>
public class PngFileLinkTests
{
    [Fact]
    public void A_link_or_a_folder_at_the_target_is_refused_and_left_alone()
    {
        using var folder = new TempFolder();
        var precious = folder.File("precious.txt");
        File.WriteAllText(precious, "keep me");
        var link = folder.File("shot.png");
        File.CreateSymbolicLink(link, precious);
        Directory.CreateDirectory(folder.File("shots.png"));

        // The refusal comes back as text. Any bytes will do, since WriteAtomically is given raw
        // content and not a frame.
        Assert.Contains("is a symbolic link", PngFile.WriteAtomically(new byte[] { 1, 2, 3 }, link));
        Assert.Contains("is a folder", PngFile.WriteAtomically(new byte[] { 1, 2, 3 }, folder.File("shots.png")));

        Assert.Equal("keep me", File.ReadAllText(precious));
        // The link must still be a link to the same file, not a new file put in its place.
        Assert.Equal(precious, new FileInfo(link).LinkTarget);
        Assert.Equal(new[] { "precious.txt", "shot.png", "shots.png" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }
}
