namespace Trundex.Desktop.Capture;

/// <summary>
/// Writes a PNG so that a reader never sees half of one: the bytes go to a temporary file beside
/// the target, are flushed to the disk, and the temporary file is renamed over the target. The
/// temporary file is made new (never opened through a link), and a link or a folder at the target
/// is refused.
/// </summary>
public static class PngFile
{
    /// <summary>Encodes and writes the frame; null when done, else what went wrong.</summary>
    public static string? Write(CapturedFrame frame, string path)
    {
        byte[] png;
        try { png = PngEncoder.Encode(frame); }
        catch (InvalidOperationException e) { return "the picture could not be encoded: " + e.Message; }
        return WriteAtomically(png, path);
    }

    public static string? WriteAtomically(byte[] bytes, string path)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"{path} names no file.");
            Directory.CreateDirectory(folder);
            // The new file is renamed over the old entry, so nothing is written through it; still, a
            // link or a folder at the path is somebody else's, and is left alone.
            if (new FileInfo(full).LinkTarget is not null) return $"{full} is a symbolic link; it is left alone.";
            if (Directory.Exists(full)) return $"{full} is a folder.";
            temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the error that matters is reported already */ }
    }
}
