/*
 * Checks what ShareTargets offers for a share, which program each choice starts with which
 * arguments and input, and how the outcome is reported. Programs are only recorded by the
 * launcher, whose ExitCodes and Missing make them fail on demand, while file work is done on real
 * temporary folders. Some tests call a target directly and others go through the sheet, where a
 * failure must bring the page back. The last tests call SavedCopy.Write with a fixed time, so that
 * the file names are known in advance.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Share;
using Trundex.Testing;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Share;

public sealed class ShareTargetsTests : IDisposable
{
    /// <summary>
    /// Double spaces, a line break, quotes and shell syntax are in the text so that trimming,
    /// splitting or expansion on the way would make the comparison fail.
    /// </summary>
    private const string Message = "Look at this  \n  https://example.com/app?a=1&b=$(whoami) `id` 'q'";
    private readonly TestDriver _host = TestDriver.Capture();
    private readonly RecordingShareLauncher _launcher = new();
    private readonly string _saveFolder;

    public ShareTargetsTests()
    {
        // The save folder is a sibling whose path starts with the data folder's own path, so a
        // check that only compared the beginnings of the strings would wrongly take it as inside.
        // FullName resolves the "..", which lets the tests compare paths as plain strings.
        _saveFolder = Directory.CreateDirectory(Path.Combine(_host.DataDir, "..", Path.GetFileName(_host.DataDir) + "-saved")).FullName;
        Picture = _host.File("Screenshot.png");
        File.WriteAllBytes(Picture, PngFixture.Gradient(4, 4));
    }

    private string Picture { get; }

    public void Dispose()
    {
        _host.Dispose();
        // The save folder lies outside the host's data folder, so it has to be deleted separately.
        Directory.Delete(_saveFolder, recursive: true);
    }

    /// <summary>
    /// Builds a new instance on each call, with the save folder as the only place offered for
    /// copies.
    /// </summary>
    private ShareTargets Targets(bool wayland = false) => new(_host.Runtime, _launcher, new[] { _saveFolder }, wayland);

    private ShareContent PictureShare => new([Picture], ["image/png"], "Subject; rm -rf ~", Message, "Title");

    [Fact]
    public void A_picture_share_offers_every_target_and_a_text_share_only_the_clipboard_and_e_mail()
    {
        Assert.Equal(["Open in viewer", "Copy message", "Copy picture", "Save a copy", "E-mail"], Targets().PageFor(PictureShare).Options.Select(o => o.Label));
        Assert.Equal(["Copy message", "E-mail"], Targets().PageFor(new ShareContent([], [], "S", "M", "T")).Options.Select(o => o.Label));
        // TextPageFor gives the same two choices as a share without files.
        Assert.Equal(["Copy message", "E-mail"], Targets().TextPageFor("Send with", "S", "M").Options.Select(o => o.Label));
    }

    [Theory]
    [InlineData(false, "Open in viewer", "xdg-open", "PICTURE", false)]
    [InlineData(false, "Copy message", "xclip", "-selection|clipboard", true)]
    [InlineData(false, "Copy picture", "xclip", "-selection|clipboard|-t|image/png|-i|PICTURE", false)]
    [InlineData(false, "E-mail", "xdg-email", "--utf8|--subject|SUBJECT|--body|MESSAGE|--attach|PICTURE", false)]
    [InlineData(true, "Copy message", "wl-copy", "", true)]
    [InlineData(true, "Open in viewer", "xdg-open", "PICTURE", false)]
    public void Each_target_starts_its_program_with_paths_and_texts_as_whole_arguments(bool wayland, string label, string program, string arguments, bool messageOnInput)
    {
        Targets(wayland).PageFor(PictureShare).Option(label)!.Run();

        var started = Assert.Single(_launcher.Started);
        Assert.Equal(program, started.Program);
        // Attribute values must be constants, so the rows use placeholders for values known only
        // at run time. "-t|image/png|-i|PICTURE" becomes four arguments, the last one the real
        // path. The empty string is handled apart because Split would turn it into one empty
        // argument instead of none.
        var expected = arguments.Length == 0 ? [] : arguments.Split('|').Select(a => a switch
        {
            "PICTURE" => Picture,
            "SUBJECT" => "Subject; rm -rf ~",
            "MESSAGE" => Message,
            _ => a,
        }).ToArray();
        Assert.Equal(expected, started.Arguments);
        // Only the clipboard rows for the message use the input; mail carries it as the --body
        // argument, so there the input must be null.
        Assert.Equal(messageOnInput ? Message : null, started.Input);
    }

    [Fact]
    public void On_wayland_the_picture_goes_to_the_clipboard_on_the_input_of_wl_copy()
    {
        Targets(wayland: true).CopyPicture(Picture);

        var started = Assert.Single(_launcher.Started);
        Assert.Equal("wl-copy", started.Program);
        Assert.Equal(["--type", "image/png"], started.Arguments);
        // The arguments name only the type and no path, so the picture itself has to travel on the
        // input.
        Assert.NotNull(started.Input);
    }

    [Theory]
    [InlineData("Open in viewer", "xdg-open", "Opened the picture in the desktop's viewer.", "open the picture")]
    [InlineData("E-mail", "xdg-email", "Handed the message to the desktop's mail program.", "send e-mail")]
    [InlineData("Copy message", "xclip", "Copied the message to the clipboard.", "copy to the clipboard")]
    public void A_target_reports_success_only_when_its_program_exits_with_0_and_tells_the_user_on_the_sheet_when_it_failed(string label, string program, string done, string what)
    {
        var sheet = ShareSheet.For(_host.Runtime);
        sheet.Open(Targets().PageFor(PictureShare));
        // The program starts normally and then ends with 3, which is a different path from a
        // program that is missing.
        _launcher.ExitCodes[program] = 3;

        Assert.True(sheet.Choose(label));
        // The exit status comes back through a task, so frames must run before the warning can be
        // there.
        FramesUntil(() => _host.Log.Texts(LogLevel.Warning).Any());

        Assert.DoesNotContain(done, _host.Log.Texts());
        Assert.Contains($"Cannot {what}: \"{program}\" failed (exit status 3).", _host.Log.Texts(LogLevel.Warning));
        // Choosing closes the sheet, and the failure opens it again with a notice naming the
        // program; the same choice is still offered, so the user can retry.
        Assert.True(sheet.IsOpen, "the sheet did not come back to say so");
        Assert.Contains(program, sheet.Page!.Notice);
        Assert.Contains(label, sheet.Page.Options.Select(o => o.Label));

        // Tried again, it works: the success line, and the notice goes with the sheet.
        _launcher.ExitCodes[program] = 0;
        Assert.True(sheet.Choose(label));
        FramesUntil(() => _host.Log.Contains(done));
        Assert.Contains(done, _host.Log.Texts(LogLevel.Info));
        Assert.False(sheet.IsOpen);
    }

    /// <summary>A program's end is reported from a worker: frames until it has reached the main thread (real-time deadline).</summary>
    private void FramesUntil(Func<bool> condition)
    {
        // The condition is tested before the first frame, so one that already holds runs none.
        // Running out of time is not an error here: the asserts after the call report it.
        for (var until = DateTime.UtcNow.AddSeconds(30); !condition() && DateTime.UtcNow < until;)
        {
            _host.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_missing_program_costs_one_warning_line()
    {
        _launcher.Missing.Add("xclip");

        Targets().CopyText("hello");

        // The whole log is compared, so a second line of whatever level would fail the test.
        Assert.Equal(["Cannot copy to the clipboard: the program \"xclip\" was not found."], _host.Log.Texts().ToArray());
    }

    [Fact]
    public void Files_outside_the_data_folder_or_links_inside_it_never_reach_a_program()
    {
        var outside = Path.Combine(_saveFolder, "elsewhere.png");
        File.WriteAllBytes(outside, PngFixture.Gradient(2, 2));
        var link = _host.File("link.png");
        // The link itself lies in the data folder but points outside it, so its own path looks
        // acceptable and the check must look at the kind of file.
        File.CreateSymbolicLink(link, outside);
        var targets = Targets();

        targets.OpenInViewer(outside);
        targets.OpenInViewer(link);
        // This path begins with the data folder but leaves it through "..", so it has to be
        // resolved before it is compared.
        targets.CopyPicture(_host.DataDir + "/../" + Path.GetFileName(_saveFolder) + "/elsewhere.png");
        targets.Email("S", "M", [outside]);

        // One start after four calls means the viewer and clipboard calls started nothing, while
        // the mail still went out without its attachment.
        var mail = Assert.Single(_launcher.Started);
        Assert.Equal("xdg-email", mail.Program);
        Assert.DoesNotContain("--attach", mail.Arguments);
        Assert.Contains($"Share sheet: {outside} is not handed on: it is outside the app's data folder.", _host.Log.Texts(LogLevel.Warning));
        Assert.Contains($"Share sheet: {link} is not handed on: it is not a regular file.", _host.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Saving_a_copy_through_the_sheet_asks_for_the_folder_and_writes_a_new_file_there()
    {
        var sheet = ShareSheet.For(_host.Runtime);
        sheet.Open(Targets().PageFor(PictureShare));

        Assert.True(sheet.Choose("Save a copy"));
        Assert.Equal("Save a copy to", sheet.Page!.Title);
        // Choosing to save swaps the sheet's page for a list of folders instead of closing it; the
        // folder's path serves as the label.
        Assert.Equal([_saveFolder, "Back"], sheet.Page.Options.Select(o => o.Label));
        Assert.True(sheet.Choose(_saveFolder));

        Assert.False(sheet.IsOpen);
        var saved = Assert.Single(Directory.GetFiles(_saveFolder));
        Assert.Equal(File.ReadAllBytes(Picture), File.ReadAllBytes(saved));
        Assert.Contains($"Saved a copy of Screenshot.png as {saved}.", _host.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_saved_copy_never_replaces_a_file_nor_writes_through_a_planted_link()
    {
        // The time gives the name "Trundex 2026-12-24 10.00.00.png". A link takes that name and a
        // file takes "(2)", so the first free one is "(3)".
        var now = new DateTime(2026, 12, 24, 10, 0, 0);
        var victim = Path.Combine(_host.DataDir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00.png"), victim);
        File.WriteAllText(Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00 (2).png"), "older copy");

        var copy = SavedCopy.Write(Picture, _saveFolder, now, out var error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00 (3).png"), copy);
        // Writing through the link would have changed this file in the data folder.
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("older copy", File.ReadAllText(Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00 (2).png")));
        // The copy must not leave a temporary file behind in the user's folder.
        Assert.DoesNotContain(Directory.GetFiles(_saveFolder), f => Path.GetFileName(f).EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("link")]
    public void A_name_made_between_the_check_and_the_save_is_kept_and_the_copy_takes_the_next(string planted)
    {
        var now = new DateTime(2026, 12, 24, 10, 0, 0);
        var first = Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00.png");
        var victim = Path.Combine(_host.DataDir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var chosen = new List<string>();

        // The callback runs after a name was found free and before the copy gets it. Taking the
        // name at that moment shows that the final step itself refuses an existing name, and does
        // not rely on the earlier check.
        var copy = SavedCopy.Write(Picture, _saveFolder, now, out var error, name =>
        {
            chosen.Add(name);
            // Only the first name is taken; without this test "(2)" would be occupied as well and
            // the search would go on.
            if (name != first) return;
            if (planted == "file") File.WriteAllText(name, "made meanwhile");
            else File.CreateSymbolicLink(name, victim);
        });

        Assert.Null(error);
        Assert.Equal([first, Path.Combine(_saveFolder, "Trundex 2026-12-24 10.00.00 (2).png")], chosen);
        Assert.Equal(chosen[1], copy);
        Assert.Equal(File.ReadAllBytes(Picture), File.ReadAllBytes(copy!));
        // An unchanged link target shows that the link was neither replaced by the copy nor
        // removed.
        if (planted == "file") Assert.Equal("made meanwhile", File.ReadAllText(first));
        else Assert.Equal(victim, new FileInfo(first).LinkTarget);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.DoesNotContain(Directory.GetFiles(_saveFolder), f => Path.GetFileName(f).EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_is_gone_is_reported_and_nothing_is_written()
    {
        // SaveCopy does not create a missing folder; it returns null and logs the reason.
        Assert.Null(Targets().SaveCopy(Picture, Path.Combine(_saveFolder, "gone")));
        Assert.Contains($"Could not save a copy of Screenshot.png in {Path.Combine(_saveFolder, "gone")}: the folder does not exist.", _host.Log.Texts(LogLevel.Warning));
    }
}
