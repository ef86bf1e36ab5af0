using System.Text;

namespace Trundex.Platform.Tests.Support;

/// <summary>
/// The processes whose parent is this test process, read from /proc (zombies included). Each
/// process's stat line is read into one small buffer, so that a census costs next to no memory
/// however many processes the machine runs.
/// </summary>
public static class ChildProcessCensus
{
    /// <summary>The ffmpeg and ffprobe children.</summary>
    public static int Ffmpeg() => Count(comm => comm is "ffmpeg" or "ffprobe");

    /// <summary>Every child, whatever it runs.</summary>
    public static int All() => Count(_ => true);

    private static int Count(Func<string, bool> counts)
    {
        var me = Environment.ProcessId;
        var count = 0;
        Span<byte> buffer = stackalloc byte[512];
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir.AsSpan()), out _)) continue;
            int length;
            try
            {
                using var file = File.OpenHandle(dir + "/stat");
                length = RandomAccess.Read(file, buffer, 0);
            }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // pid (comm) state ppid ...: the name may hold spaces and brackets, so it ends at the last ')'.
            var stat = buffer[..length];
            var open = stat.IndexOf((byte)'(');
            var close = stat.LastIndexOf((byte)')');
            if (open < 0 || close < 0 || close + 4 > stat.Length) continue;
            var parentField = stat[(close + 4)..];
            var end = parentField.IndexOf((byte)' ');
            if (end < 0 || !int.TryParse(parentField[..end], out var parent) || parent != me) continue;
            if (counts(Encoding.UTF8.GetString(stat[(open + 1)..close]))) count++;
        }
        return count;
    }
}
