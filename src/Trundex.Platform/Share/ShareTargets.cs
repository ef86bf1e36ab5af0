using System.ComponentModel;
using System.Text;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Platform.Capture;

namespace Trundex.Platform.Share;

/// <summary>
/// The desktop's share targets: open a file with the default viewer (xdg-open), copy the message or
/// the picture to the clipboard (wl-copy on Wayland, else xclip), save a copy to a folder the user
/// picks, and e-mail through the desktop's mail handler (xdg-email). Programs get paths and texts
/// as separate arguments or on their input, never through a shell, and only files inside the data
/// folder. A program that is missing, fails to start or ends with a failure costs one log line and
/// a notice on the sheet.
/// </summary>
public sealed class ShareTargets
{
    public const string OpenLabel = "Open in viewer";
    public const string CopyMessageLabel = "Copy message";
    public const string CopyPictureLabel = "Copy picture";
    public const string SaveCopyLabel = "Save a copy";
    public const string EmailLabel = "E-mail";
    public const string BackLabel = "Back";

    private readonly Runtime _runtime;
    private readonly IShareLauncher _launcher;

    public ShareTargets(Runtime runtime, IShareLauncher launcher, IReadOnlyList<string>? saveFolders = null, bool? wayland = null)
    {
        _runtime = runtime;
        _launcher = launcher;
        SaveFolders = saveFolders ?? DefaultSaveFolders();
        UsesWayland = wayland ?? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The folders offered for a saved copy, in order.</summary>
    public IReadOnlyList<string> SaveFolders { get; }

    public bool UsesWayland { get; }

    private Log Log => _runtime.Log;

    /// <summary>The sheet for a share: every target that fits what is shared.</summary>
    public ShareSheetPage PageFor(ShareContent content)
    {
        var options = new List<ShareOption>();
        var picture = content.Files.Where((_, i) => content.MimeTypes[i].StartsWith("image/", StringComparison.Ordinal)).FirstOrDefault();
        if (content.Files.Count > 0) options.Add(new ShareOption(OpenLabel, () => OpenInViewer(content.Files[0])));
        if (content.Message.Length > 0) options.Add(new ShareOption(CopyMessageLabel, () => CopyText(content.Message)));
        if (picture is not null) options.Add(new ShareOption(CopyPictureLabel, () => CopyPicture(picture)));
        if (content.Files.Count > 0)
            options.Add(new ShareOption(SaveCopyLabel, () => ShareSheet.For(_runtime).Open(FolderPage(content, content.Files[0])), ClosesSheet: false));
        options.Add(new ShareOption(EmailLabel, () => Email(content.Subject, content.Message, content.Files)));
        return new ShareSheetPage(content.Title, content.Subject, content.Message, content.Files, options);
    }

    /// <summary>The app picker for a text to send: the clipboard and e-mail.</summary>
    public ShareSheetPage TextPageFor(string title, string subject, string text) => new(title, subject, text, Array.Empty<string>(), new[]
    {
        new ShareOption(CopyMessageLabel, () => CopyText(text)),
        new ShareOption(EmailLabel, () => Email(subject, text, Array.Empty<string>())),
    });

    private ShareSheetPage FolderPage(ShareContent content, string file)
    {
        var options = SaveFolders.Select(folder => new ShareOption(folder, () => SaveCopy(file, folder))).ToList();
        options.Add(new ShareOption(BackLabel, () => ShareSheet.For(_runtime).Open(PageFor(content)), ClosesSheet: false));
        return new ShareSheetPage("Save a copy to", content.Subject, content.Message, content.Files, options);
    }

    public void OpenInViewer(string path)
    {
        if (!IsSharable(path)) return;
        Launch("xdg-open", new[] { path }, null, "Opened the picture in the desktop's viewer.", "open the picture");
    }

    public void CopyText(string text)
    {
        var (program, arguments) = UsesWayland ? ("wl-copy", Array.Empty<string>()) : ("xclip", new[] { "-selection", "clipboard" });
        Launch(program, arguments, Encoding.UTF8.GetBytes(text), "Copied the message to the clipboard.", "copy to the clipboard");
    }

    public void CopyPicture(string path)
    {
        if (!IsSharable(path)) return;
        if (UsesWayland)
        {
            byte[] png;
            try { png = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot copy the picture: {path} could not be read ({e.Message}).");
                return;
            }
            Launch("wl-copy", ["--type", "image/png"], png, "Copied the picture to the clipboard.", "copy to the clipboard");
        }
        else
        {
            Launch("xclip", new[] { "-selection", "clipboard", "-t", "image/png", "-i", path }, null, "Copied the picture to the clipboard.", "copy to the clipboard");
        }
    }

    public void Email(string subject, string body, IReadOnlyList<string> attachments)
    {
        var arguments = new List<string> { "--utf8", "--subject", subject, "--body", body };
        foreach (var file in attachments)
        {
            if (!IsSharable(file)) continue;
            arguments.Add("--attach");
            arguments.Add(file);
        }
        Launch("xdg-email", arguments, null, "Handed the message to the desktop's mail program.", "send e-mail");
    }

    /// <summary>Copies the file into the folder under a new name; the full path of the copy, or null with a log line.</summary>
    public string? SaveCopy(string path, string folder)
    {
        if (!IsSharable(path)) return null;
        var copy = SavedCopy.Write(path, folder, DateTime.Now, out var error);
        if (copy is null) Log.Warning($"Could not save a copy of {Path.GetFileName(path)} in {folder}: {error}.");
        else Log.Info($"Saved a copy of {Path.GetFileName(path)} as {copy}.");
        return copy;
    }

    /// <summary>Only regular files inside the data folder reach a program.</summary>
    private bool IsSharable(string path)
    {
        var full = Path.GetFullPath(path);
        if (!PictureLoader.IsInside(full, _runtime.App.PersistentDataPath))
        {
            Log.Warning($"Share sheet: {full} is not handed on: it is outside the app's data folder.");
            return false;
        }
        var info = new FileInfo(full);
        if (info.LinkTarget is not null || !info.Exists)
        {
            Log.Warning($"Share sheet: {full} is not handed on: it is not a regular file.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Starts the program; the success line is written once it has ended with exit status 0. A
    /// program that cannot start or ends with another status costs a warning, and the sheet comes
    /// back with a notice saying so.
    /// </summary>
    private void Launch(string program, IReadOnlyList<string> arguments, byte[]? input, string done, string what)
    {
        Task<int> exit;
        try
        {
            exit = _launcher.Start(program, arguments, input);
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            Fail($"Cannot {what}: the program \"{program}\" was not found.");
            return;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Fail($"Cannot {what}: \"{program}\" could not be started ({e.Message}).");
            return;
        }
        var post = _runtime.MainThread.Post;
        exit.ContinueWith(t => post(() =>
        {
            if (t.IsCompletedSuccessfully && t.Result == 0) Log.Info(done);
            else if (t.IsCompletedSuccessfully) Fail($"Cannot {what}: \"{program}\" failed (exit status {t.Result}).");
            else Fail($"Cannot {what}: the end of \"{program}\" was not seen ({t.Exception?.GetBaseException().Message}).");
        }), TaskScheduler.Default);
    }

    private void Fail(string text)
    {
        Log.Warning(text);
        ShareSheet.Of(_runtime)?.ShowNotice(text);
    }

    private static readonly string[] SaveFolderNames = ["Pictures", "Desktop", "Documents", "Downloads"];

    /// <summary>The user's pictures, desktop, documents and downloads folders that exist, then the home folder.</summary>
    public static IReadOnlyList<string> DefaultSaveFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return Array.Empty<string>();
        var folders = SaveFolderNames
            .Select(name => Path.Combine(home, name))
            .Where(Directory.Exists)
            .ToList();
        folders.Add(home);
        return folders;
    }
}
