/*
 * Checks how recording files get their names and that nothing already on disk is overwritten.
 * CreateNew picks a name from the time and counts upwards past taken ones, while CreateAt uses the
 * given path or refuses it. Each test works in a temporary folder of its own, since xUnit makes a
 * new instance per test, and Dispose deletes it.
 */
using Trundex.Platform.Recording;

namespace Trundex.Platform.Tests.Recording;

public sealed class RecordingFilesTests : IDisposable
{
    /// <summary>
    /// Single-digit minutes and seconds show the zero padding, and 14 the 24-hour clock.
    /// </summary>
    private static readonly DateTime When = new(2026, 12, 25, 14, 5, 9);
    private readonly string _folder = Directory.CreateTempSubdirectory("trundex-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_is_named_by_the_date_and_time()
    {
        using var file = RecordingFiles.CreateNew(_folder, When, out var path, out _);
        Assert.NotNull(file);
        Assert.Equal(Path.Combine(_folder, "Recording 2026-12-25 14-05-09.mp4"), path);
    }

    [Fact]
    public void A_name_taken_by_a_file_a_link_or_a_folder_moves_on_to_the_next_and_leaves_them_alone()
    {
        var earlier = Path.Combine(_folder, "Recording 2026-12-25 14-05-09.mp4");
        File.WriteAllText(earlier, "an earlier recording");
        var precious = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(precious, "not to be written through");
        // Link (2) leads to a real file and link (3) to nothing. Opening either for writing would
        // change precious.txt or create "nowhere", which the checks at the end would notice.
        File.CreateSymbolicLink(Path.Combine(_folder, "Recording 2026-12-25 14-05-09 (2).mp4"), precious);
        File.CreateSymbolicLink(Path.Combine(_folder, "Recording 2026-12-25 14-05-09 (3).mp4"), Path.Combine(_folder, "nowhere"));
        Directory.CreateDirectory(Path.Combine(_folder, "Recording 2026-12-25 14-05-09 (4).mp4"));

        // The block closes the stream before the files are read back.
        using (var file = RecordingFiles.CreateNew(_folder, When, out var path, out _))
        {
            Assert.NotNull(file);
            Assert.Equal(Path.Combine(_folder, "Recording 2026-12-25 14-05-09 (5).mp4"), path);
            file.Write("new"u8);
        }

        Assert.Equal("an earlier recording", File.ReadAllText(earlier));
        Assert.Equal("not to be written through", File.ReadAllText(precious));
        Assert.False(File.Exists(Path.Combine(_folder, "nowhere")));
    }

    [Fact]
    public void A_given_path_that_exists_is_refused_and_kept()
    {
        var given = Path.Combine(_folder, "mine.mp4");
        File.WriteAllText(given, "kept");

        // A refusal is a null stream with the reason in problem, not an exception.
        Assert.Null(RecordingFiles.CreateAt(given, out var problem));

        Assert.Equal($"{given} exists already and is not replaced", problem);
        Assert.Equal("kept", File.ReadAllText(given));
    }

    [Fact]
    public void A_given_path_in_a_missing_folder_gets_the_folder()
    {
        var given = Path.Combine(_folder, "videos", "run.mp4");
        using var file = RecordingFiles.CreateAt(given, out _);
        Assert.NotNull(file);
        Assert.True(File.Exists(given));
    }
}
