namespace Trundex.Platform.Share;

/// <summary>
/// A copy of a shared file in a folder the user picked: a new file named after the app and the
/// time, never replacing a file or following a link there. The bytes go to a temporary file first,
/// so a failed copy leaves nothing half-written; the finished file then takes the first free name in
/// one no-replace step, so a file made under that name meanwhile is kept and the next name is used.
/// </summary>
public static class SavedCopy
{
    /// <param name="nameChosen">Called with each name just before the copy takes it (tests make the name meanwhile).</param>
    public static string? Write(string source, string folder, DateTime now, out string? error, Action<string>? nameChosen = null)
    {
        error = null;
        string? temp = null;
        try
        {
            if (!Directory.Exists(folder)) { error = "the folder does not exist"; return null; }
            var bytes = File.ReadAllBytes(source);
            var extension = Path.GetExtension(source);
            var written = Path.Combine(folder, $".trundex-{Guid.NewGuid():N}.tmp");
            temp = written;
            using (var stream = new FileStream(written, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            var stem = $"Trundex {now:yyyy-MM-dd HH.mm.ss}";
            for (var n = 1; n < 100; n++)
            {
                var target = Path.Combine(folder, (n == 1 ? stem : $"{stem} ({n})") + extension);
                if (File.Exists(target) || new FileInfo(target).LinkTarget is not null) continue;
                nameChosen?.Invoke(target);
                if (!NoReplaceLink.TryMove(written, target)) continue;
                temp = null;
                return target;
            }
            error = "no free file name was found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the error that matters is reported */ }
            }
        }
    }
}
