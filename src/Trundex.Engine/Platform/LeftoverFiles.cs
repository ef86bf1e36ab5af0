using System.Globalization;
using System.Text.RegularExpressions;
using Trundex.Engine.Logging;

namespace Trundex.Engine.Platform;

/// <summary>
/// Removes the temporary files that a process killed mid-write leaves in the data folder: the
/// writers (screenshots, the log, the write check) make ".&lt;name&gt;.&lt;32 hex digits&gt;.tmp" or
/// ".write-check.&lt;process&gt;.&lt;32 hex digits&gt;" beside their target and rename or delete it when
/// done, so a file of that shape found at start belongs to no one. Only regular files with exactly
/// that shape are removed; links, folders and every other name are left alone.
/// </summary>
public static partial class LeftoverFiles
{
    [GeneratedRegex(@"^(\..+\.[0-9a-f]{32}\.tmp|\.write-check\.[0-9]+\.[0-9a-f]{32})$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftoverName();

    private static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        MaxRecursionDepth = 16,
        IgnoreInaccessible = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        MatchType = MatchType.Simple,
        ReturnSpecialDirectories = false,
    };

    /// <summary>Removes them below <paramref name="root"/> and logs one line when any were found; the number removed.</summary>
    public static int Remove(string root, Log log)
    {
        var removed = 0;
        var kept = new List<string>();
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(root, ".*", Walk).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for temporary files left in {root} by an earlier run: {e.Message}");
            return 0;
        }

        foreach (var file in files)
        {
            if (!LeftoverName().IsMatch(Path.GetFileName(file))) continue;
            var info = new FileInfo(file);
            if (info.LinkTarget is not null || !info.Exists) continue;
            try
            {
                info.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept.Add($"{file} ({e.Message})");
            }
        }

        if (removed > 0 || kept.Count > 0)
        {
            var count = removed == 1 ? "1 temporary file" : removed.ToString(CultureInfo.InvariantCulture) + " temporary files";
            var line = $"Removed {count} left in {root} by an earlier run that was cut off";
            if (kept.Count == 0) log.Info(line + ".");
            else log.Warning($"{line}; could not remove {string.Join(", ", kept)}.");
        }
        return removed;
    }
}
