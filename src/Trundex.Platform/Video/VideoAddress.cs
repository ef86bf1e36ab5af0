namespace Trundex.Platform.Video;

/// <summary>
/// Turns a player's source into a file path: an absolute path or a file:// address is taken as it
/// is; a relative path is looked up in the packaged assets folder and may not leave it. Other
/// kinds of address (http and the like) are not played.
/// </summary>
public static class VideoAddress
{
    public static bool TryResolve(string address, string assetsFolder, out string path, out string problem)
    {
        path = "";
        problem = "";
        var text = address.Trim();
        if (text.Length == 0)
        {
            problem = "the address is empty";
            return false;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && !Path.IsPathRooted(text))
        {
            if (!uri.IsFile)
            {
                problem = $"only files can be played, not {uri.Scheme} addresses";
                return false;
            }
            text = uri.LocalPath;
        }
        if (Path.IsPathRooted(text))
        {
            path = Path.GetFullPath(text);
            return true;
        }
        var root = Path.GetFullPath(assetsFolder);
        var full = Path.GetFullPath(Path.Combine(root, text));
        var relative = Path.GetRelativePath(root, full);
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            problem = "a relative path must stay inside the packaged assets folder";
            return false;
        }
        path = full;
        return true;
    }
}
