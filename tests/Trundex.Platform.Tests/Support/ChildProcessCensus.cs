namespace Trundex.Platform.Tests.Support;

/// <summary>The processes whose parent is this test process, read from /proc (zombies included).</summary>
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
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(System.IO.Path.GetFileName(dir), out _)) continue;
            string stat;
            try { stat = File.ReadAllText(System.IO.Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // pid (comm) state ppid ...
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            if (open < 0 || close < 0) continue;
            var comm = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length < 2 || !int.TryParse(rest[1], out var parent) || parent != me) continue;
            if (counts(comm)) count++;
        }
        return count;
    }
}
