/*
 * Checks the clean-up of temporary files that happens while a runtime is created in an existing
 * data folder. Each test plants files, creates the runtime and then looks at the disk and the log.
 * One test covers the names that must go and the other covers near misses, links and folders that
 * must stay. A second folder outside the data folder shows whether links are followed.
 */
using Trundex.App.Hosting;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;

namespace Trundex.App.Tests.Hosting;

public sealed class LeftoverFilesTests : IDisposable
{
    /// <summary>
    /// 32 lowercase hexadecimal digits, the form the clean-up accepts; the near misses below change
    /// its length or its case.
    /// </summary>
    private const string Hex = "0123456789abcdef0123456789abcdef";
    private readonly string _data = Directory.CreateTempSubdirectory("trundex-leftovers-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("trundex-leftovers-outside-").FullName;

    public void Dispose()
    {
        // A recursive delete removes the links themselves and not what they point to, so the
        // outside folder is still there for the next line.
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Creating the runtime is enough to trigger the clean-up; no scene is started.
    /// </summary>
    private MemoryLogSink Start()
    {
        var log = new MemoryLogSink();
        TrundexApp.CreateRuntime(new AppHostOptions { DataDir = _data, ConsoleLog = false }, new MemorySettingsBackend(), log);
        return log;
    }

    private string Plant(string relative, string text = "x")
    {
        var path = Path.Combine(_data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_start_removes_the_temporary_files_of_writes_that_were_cut_off_and_says_how_many()
    {
        // The first two belong to the same target with different digits, one lies two folders
        // down, and the last has no .tmp ending, so these cases are matched separately.
        string[] leftovers =
        [
            $".Screenshot.png.{Hex}.tmp",
            $".Screenshot.png.{Hex.Replace('0', 'f')}.tmp",
            $".Player.log.{Hex}.tmp",
            $"shots/deeper/.menu.png.{Hex}.tmp",
            $".write-check.4242.{Hex}",
        ];
        foreach (var name in leftovers) Plant(name);

        var log = Start();

        foreach (var name in leftovers) Assert.False(File.Exists(Path.Combine(_data, name)), name);
        // One summary line for the five files, not a line for each.
        Assert.Single(log.Texts(LogLevel.Info), t => t.Contains("temporary file", StringComparison.Ordinal));
        Assert.Contains($"Removed 5 temporary files left in {_data} by an earlier run that was cut off.", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void Every_other_name_a_link_and_a_folder_are_left_alone_and_nothing_is_logged()
    {
        string[] others =
        [
            "Screenshot.png",
            ".notes.tmp",
            $"Screenshot.png.{Hex}.tmp",               // no leading dot
            $".Screenshot.png.{Hex[..31]}.tmp",        // 31 digits
            $".Screenshot.png.{Hex.ToUpperInvariant()}.tmp",
            $".Screenshot.png.{Hex}.tmp.keep",
            $"..{Hex}.tmp.txt",
        ];
        foreach (var name in others) Plant(name, "mine");
        // This name would match the pattern, so it is lost if the clean-up follows either the file
        // link or the folder link made below.
        var target = Path.Combine(_outside, $".target.{Hex}.tmp");
        File.WriteAllText(target, "outside");
        File.CreateSymbolicLink(Path.Combine(_data, $".link.png.{Hex}.tmp"), target);
        File.CreateSymbolicLink(Path.Combine(_data, "linked"), _outside);
        Directory.CreateDirectory(Path.Combine(_data, $".folder.png.{Hex}.tmp"));

        var log = Start();

        foreach (var name in others) Assert.Equal("mine", File.ReadAllText(Path.Combine(_data, name)));
        Assert.Equal("outside", File.ReadAllText(target));
        // LinkTarget is null when the path is gone or is no longer a link, so this shows that the
        // link itself survived.
        Assert.NotNull(new FileInfo(Path.Combine(_data, $".link.png.{Hex}.tmp")).LinkTarget);
        Assert.True(Directory.Exists(Path.Combine(_data, $".folder.png.{Hex}.tmp")));
        Assert.DoesNotContain(log.Texts(LogLevel.Info).Concat(log.Texts(LogLevel.Warning)), t => t.Contains("temporary file", StringComparison.Ordinal));
    }
}
