using Trundex.Desktop.Capture;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Capture;

public class PngFileTests
{
    /// <summary>A 3 x 2 frame with a distinct colour in every pixel, so that flips and channel swaps show.</summary>
    private static CapturedFrame Fixture()
    {
        var rgba = new byte[3 * 2 * 4];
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

        var error = PngFile.Write(Fixture(), Path.Combine(blocker, "Screenshot.png"));

        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal(new[] { blocker }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void The_writer_reports_each_result_through_the_main_thread_in_the_order_asked()
    {
        using var folder = new TempFolder();
        var writer = new CaptureWriter(new Engine.Logging.Log());
        var posted = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        var results = new List<(string, string?)>();
        var good = folder.File("a.png");
        var bad = Path.Combine(folder.File("a.png"), "b.png");

        writer.WriteLater(Fixture(), good, e => results.Add(("good", e)), posted.Enqueue);
        writer.WriteLater(Fixture(), bad, e => results.Add(("bad", e)), posted.Enqueue);
        writer.Finish(TimeSpan.FromSeconds(30)); // delivers what the main thread has not run yet
        foreach (var action in posted) action();  // running a posted completion again does nothing

        Assert.Equal(2, results.Count);
        Assert.Equal(("good", (string?)null), results[0]);
        Assert.Equal("bad", results[1].Item1);
        Assert.NotNull(results[1].Item2);
        Assert.True(File.Exists(good));
        Assert.Equal(0, writer.PendingCount);
    }
}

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

        Assert.Contains("is a symbolic link", PngFile.WriteAtomically(new byte[] { 1, 2, 3 }, link));
        Assert.Contains("is a folder", PngFile.WriteAtomically(new byte[] { 1, 2, 3 }, folder.File("shots.png")));

        Assert.Equal("keep me", File.ReadAllText(precious));
        Assert.Equal(precious, new FileInfo(link).LinkTarget);
        Assert.Equal(new[] { "precious.txt", "shot.png", "shots.png" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }
}
