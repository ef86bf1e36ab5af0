using System.Globalization;

namespace Trundex.Platform.Recording;

/// <summary>
/// Makes the file a recording goes into. A file is always made new (the open fails when anything
/// stands at the name, a link included), so a recording never replaces or writes through an
/// earlier one. Names come from the date and time: "Recording 2026-12-25 14-05-09.mp4", then
/// "Recording 2026-12-25 14-05-09 (2).mp4" and so on when that name is taken.
/// </summary>
public static class RecordingFiles
{
    public const string Extension = ".mp4";
    private const int MostTries = 1000;

    public static string NameFor(DateTime time, int attempt = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"Recording {time:yyyy-MM-dd HH-mm-ss}{(attempt > 1 ? $" ({attempt})" : "")}{Extension}");

    /// <summary>A new file in <paramref name="folder"/> named by <paramref name="time"/>; null and the reason when none can be made.</summary>
    public static FileStream? CreateNew(string folder, DateTime time, out string path, out string problem)
    {
        for (var attempt = 1; attempt <= MostTries; attempt++)
        {
            path = Path.Combine(folder, NameFor(time, attempt));
            var stream = TryCreate(path, out var taken, out problem);
            if (stream is not null || !taken) return stream;
        }
        path = Path.Combine(folder, NameFor(time));
        problem = $"{MostTries} files named for {time:yyyy-MM-dd HH-mm-ss} exist already";
        return null;
    }

    /// <summary>A new file at exactly this path (inside the data folder, checked by the caller); null when something stands there or it cannot be made.</summary>
    public static FileStream? CreateAt(string path, out string problem)
    {
        var stream = TryCreate(path, out var taken, out problem);
        if (taken) problem = $"{path} exists already and is not replaced";
        return stream;
    }

    private static FileStream? TryCreate(string path, out bool taken, out string problem)
    {
        taken = false;
        problem = "";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 1);
        }
        catch (IOException e) when (Taken(path))
        {
            taken = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} cannot be made ({e.Message})";
            return null;
        }
    }

    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
