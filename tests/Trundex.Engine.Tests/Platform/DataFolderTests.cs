/*
 * Checks which file names a DataFolder lets the app write to, and how Prepare judges a folder
 * before use. The constructor builds a small tree with real files, folders and symbolic links, and
 * the tests ask about paths in and around it. xUnit makes a new instance for each test case, so
 * each row starts with a fresh tree that Dispose removes afterwards.
 */
using Trundex.Engine.Platform;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _root;
    private readonly DataFolder _folder;

    public DataFolderTests()
    {
        _root = Path.Combine(_temp.Path, "data");
        Directory.CreateDirectory(Path.Combine(_root, "shots"));
        // This folder lies beside the root, and the two links below lead from inside the root out
        // to it.
        Directory.CreateDirectory(Path.Combine(_temp.Path, "elsewhere"));
        File.WriteAllText(Path.Combine(_temp.Path, "elsewhere", "precious.txt"), "keep");
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked"), Path.Combine(_temp.Path, "elsewhere"));
        File.CreateSymbolicLink(Path.Combine(_root, "planted.png"), Path.Combine(_temp.Path, "elsewhere", "precious.txt"));
        File.WriteAllText(Path.Combine(_root, "notes"), "a file, not a folder");
        // The two names are the app's own files in the root, which the folder must refuse to hand
        // out.
        _folder = new DataFolder(_root, "settings.json", "Player.log");
    }

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("shot.png", "shot.png")]
    [InlineData("shots/menu.png", "shots/menu.png")]
    [InlineData("new/deeper/ar.png", "new/deeper/ar.png")]
    [InlineData("shots/../shot.png", "shot.png")]
    [InlineData("shots/settings.json", "shots/settings.json")] // only the top-level names are the app's own
    public void A_file_inside_the_folder_resolves_to_its_full_path(string given, string expected)
    {
        // The refusal is passed as the assertion message, so a failing row shows the reason. The
        // arguments are evaluated from left to right, so it is already set by then.
        Assert.True(_folder.TryResolveWritable(given, out var full, out var refusal), refusal);
        // The result is in normal form: "shots/../shot.png" comes back as shot.png in the root.
        // The folders in "new/deeper/ar.png" need not exist.
        Assert.Equal(Path.Combine(_root, expected), full);
    }

    [Fact]
    public void An_absolute_path_inside_the_folder_is_taken_as_it_is()
    {
        var inside = Path.Combine(_root, "shots", "a.png");
        Assert.True(_folder.TryResolveWritable(inside, out var full, out _));
        Assert.Equal(inside, full);
    }

    /// <summary>
    /// The names are judged after ".." is worked out, so "shots/../Player.log" counts as
    /// Player.log. The app's own names match in any case and also with ".tmp" added.
    /// "linked/precious.txt" is refused for its parent folder, which is the link, while the file
    /// itself is a plain one.
    /// </summary>
    [Theory]
    [InlineData("../../x.png", "not a file inside the data folder")]
    [InlineData("/tmp/x.png", "not a file inside the data folder")]
    [InlineData("/dev/full", "not a file inside the data folder")]
    [InlineData("../data-sibling/x.png", "not a file inside the data folder")]
    [InlineData(".", "not a file inside the data folder")]
    [InlineData("shots/", "not a file inside the data folder")]
    [InlineData("settings.json", "settings.json is one of the app's own files")]
    [InlineData("SETTINGS.JSON", "is one of the app's own files")]
    [InlineData("settings.json.tmp", "is one of the app's own files")]
    [InlineData("Player.log", "Player.log is one of the app's own files")]
    [InlineData("shots/../Player.log", "Player.log is one of the app's own files")]
    [InlineData("planted.png", "is a symbolic link")]
    [InlineData("linked/precious.txt", "is a symbolic link")]
    [InlineData("shots", "is a folder")]
    [InlineData("notes/x.png", "is a file, not a folder")]
    [InlineData("", "the file name is empty")]
    [InlineData("  ", "the file name is empty")]
    [InlineData("a\0b.png", "NUL")]
    public void A_path_that_leaves_the_folder_or_names_the_apps_own_files_or_a_link_is_refused(string given, string reason)
    {
        Assert.False(_folder.TryResolveWritable(given, out var full, out var refusal));
        Assert.Equal("", full);
        // Only a part of the text is compared, as some refusals also name the file concerned.
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void Prepare_makes_a_missing_folder_and_accepts_it()
    {
        // Two levels are missing here, so Prepare has to make the parent folder as well.
        var fresh = Path.Combine(_temp.Path, "fresh", "trundex");
        // Prepare returns null for a usable folder and otherwise the reason as text.
        Assert.Null(DataFolder.Prepare(fresh));
        Assert.True(Directory.Exists(fresh));
        Assert.Empty(Directory.EnumerateFileSystemEntries(fresh)); // the write check leaves nothing behind
    }

    [Fact]
    public void Prepare_says_why_a_folder_cannot_be_used()
    {
        Assert.Contains("is a file, not a folder", DataFolder.Prepare(Path.Combine(_root, "notes")));
        Assert.Contains("empty path", DataFolder.Prepare(""));
        Assert.Contains("cannot be written to", DataFolder.Prepare("/proc")); // read-only even for root
        // "notes" is a file, so no folder can be made beneath it.
        Assert.Contains("could not be made", DataFolder.Prepare(Path.Combine(_root, "notes", "inner")));
    }
}
