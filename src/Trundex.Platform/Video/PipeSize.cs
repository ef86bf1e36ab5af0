using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Trundex.Platform.Video;

/// <summary>
/// Asks Linux for a larger pipe buffer (1 MB instead of 64 KB), so that large pictures cross
/// ffmpeg's stdout in far fewer turns. Where that is not possible the pipe stays as it is.
/// </summary>
internal static class PipeSize
{
    private const int SetPipeSize = 1031; // F_SETPIPE_SZ
    private const int Bytes = 1 << 20;

    public static void Widen(Stream stream)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe) return;
        try { _ = SetSize((int)pipe.SafePipeHandle.DangerousGetHandle(), SetPipeSize, Bytes); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "fcntl")]
    private static extern int SetSize(int fd, int command, int size);
}
