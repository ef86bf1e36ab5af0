using Trundex.Engine.Core;
using Trundex.Platform.Capture;

namespace Trundex.Platform.Share;

/// <summary>
/// A share request of the native share plug-in: files with their MIME types, a subject, a message
/// text, a link and the sheet's title, starting from the app's defaults. <see cref="Share"/> opens
/// the share sheet with the attached files, the subject, the composed message and the title. On the
/// desktop the sheet is drawn by the app and its targets are desktop programs; they only ever get
/// files inside the app's data folder.
/// </summary>
public sealed class ShareRequest
{
    private readonly Runtime _runtime;
    private readonly List<string> _files = new();
    private readonly List<string> _mimeTypes = new();
    private readonly List<(string Package, string? Class)> _targetApps = new();

    public ShareRequest(Runtime runtime, ShareDefaults defaults)
    {
        _runtime = runtime;
        Subject = defaults.Subject;
        Text = defaults.Text;
        Title = defaults.Title;
        Link = defaults.Link;
    }

    public string Subject { get; set; }

    public string Text { get; set; }

    /// <summary>The share sheet's title.</summary>
    public string Title { get; set; }

    public string Link { get; set; }

    public IReadOnlyList<string> Files => _files;

    /// <summary>One a file; an empty string where none was given.</summary>
    public IReadOnlyList<string> MimeTypes => _mimeTypes;

    /// <summary>Apps to offer first (package and class names); none by default.</summary>
    public IReadOnlyList<(string Package, string? Class)> TargetApps => _targetApps;

    /// <summary>Adds the file if a file exists at the path; otherwise logs why and adds nothing.</summary>
    public ShareRequest AddFile(string? path, string? mimeType = null)
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            _files.Add(path);
            _mimeTypes.Add(mimeType ?? "");
        }
        else
        {
            _runtime.Log.Error("Share Error: file does not exist at path or permission denied: " + path);
        }
        return this;
    }

    public ShareRequest AddTarget(string package, string? className = null)
    {
        if (!string.IsNullOrEmpty(package)) _targetApps.Add((package, className));
        return this;
    }

    /// <summary>The message the recipient reads.</summary>
    public string ComposedMessage => ShareMessage.Compose(Text, Link);

    public void Share()
    {
        if (_files.Count == 0 && Subject.Length == 0 && Text.Length == 0 && Link.Length == 0)
        {
            _runtime.Log.Warning("Share Error: attempting to share nothing!");
            return;
        }
        var files = new List<string>();
        var mimeTypes = new List<string>();
        for (var i = 0; i < _files.Count; i++)
        {
            var full = Path.GetFullPath(_files[i]);
            if (!PictureLoader.IsInside(full, _runtime.App.PersistentDataPath))
            {
                _runtime.Log.Warning($"Share sheet: {full} is left out: only files in the app's data folder are shared.");
                continue;
            }
            files.Add(full);
            mimeTypes.Add(_mimeTypes[i].Length > 0 ? _mimeTypes[i] : MimeTypeOf(full));
        }
        if (_targetApps.Count > 0)
            _runtime.Log.Info($"Share sheet: {string.Join(", ", _targetApps.Select(t => t.Package))} is not on this desktop; all targets are offered.");
        var content = new ShareContent(files, mimeTypes, Subject, ComposedMessage, Title);
        ShareSheet.For(_runtime).Open(_runtime.Services.Get<ShareTargets>().PageFor(content));
    }

    /// <summary>The type a desktop program is told when the app gave none.</summary>
    public static string MimeTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp4" => "video/mp4",
        ".txt" => "text/plain",
        _ => "application/octet-stream",
    };
}
