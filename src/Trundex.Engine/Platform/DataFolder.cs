namespace Trundex.Engine.Platform;

/// <summary>
/// The app's data folder and the one rule for paths that come from outside (a command line, a
/// script, a setting, a file's content): such a path names a file inside the folder — relative to
/// it, or absolute and under it — or it is refused. It must not name one of the app's own files
/// (the settings, the log, and the files kept beside them), must not pass through a symbolic link
/// below the folder, and must not name something that is not a regular file. Writers then replace
/// the file by renaming a new one over it, so nothing is ever written through what stood there.
/// </summary>
public sealed class DataFolder
{
    private readonly string[] _reserved;

    /// <param name="root">The folder; made absolute.</param>
    /// <param name="reservedNames">The app's own files at the top of the folder; names that begin with one of them are refused too (its temporary and set-aside copies).</param>
    public DataFolder(string root, params string[] reservedNames)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _reserved = reservedNames;
    }

    public string Root { get; }

    public IReadOnlyList<string> ReservedNames => _reserved;

    /// <summary>
    /// Resolves <paramref name="path"/> to a full path of a file the app may write, or gives the
    /// reason it may not (in words that fit after "refused: ").
    /// </summary>
    public bool TryResolveWritable(string path, out string fullPath, out string refusal)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(path)) return Refuse("the file name is empty", out refusal);
        if (path.Contains('\0')) return Refuse("the file name holds a NUL character", out refusal);

        string full;
        try { full = Path.GetFullPath(path, Root); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse($"it is not a usable path ({e.Message})", out refusal);
        }
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length || Path.EndsInDirectorySeparator(full))
            return Refuse($"it is not a file inside the data folder {Root}", out refusal);

        var relative = full[prefix.Length..];
        var parts = relative.Split(Path.DirectorySeparatorChar);
        if (parts.Length == 1 && IsReserved(parts[0]))
            return Refuse($"{parts[0]} is one of the app's own files", out refusal);

        var walked = Root;
        for (var i = 0; i < parts.Length; i++)
        {
            walked = Path.Combine(walked, parts[i]);
            var last = i == parts.Length - 1;
            FileSystemInfo entry = last ? new FileInfo(walked) : new DirectoryInfo(walked);
            if (entry.LinkTarget is not null)
                return Refuse($"{walked} is a symbolic link", out refusal);
            if (last && Directory.Exists(walked))
                return Refuse($"{walked} is a folder", out refusal);
            if (!last && File.Exists(walked))
                return Refuse($"{walked} is a file, not a folder", out refusal);
        }

        fullPath = full;
        refusal = "";
        return true;
    }

    private bool IsReserved(string name)
    {
        foreach (var reserved in _reserved)
            if (name.StartsWith(reserved, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool Refuse(string reason, out string refusal)
    {
        refusal = reason;
        return false;
    }

    /// <summary>
    /// Makes the folder when it is missing and checks that files can be made in it; null when it
    /// can be used, else one sentence that says why not.
    /// </summary>
    public static string? Prepare(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) return "The data folder is an empty path.";
        string full;
        try { full = Path.GetFullPath(root); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder \"{root}\" is not a usable path ({e.Message}).";
        }
        if (File.Exists(full)) return $"The data folder {full} is a file, not a folder.";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {full} could not be made ({e.Message}).";
        }
        var probe = Path.Combine(full, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {full} cannot be written to ({e.Message}).";
        }
    }
}
