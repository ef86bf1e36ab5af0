using System.Runtime.InteropServices;

namespace Trundex.Engine.Settings;

/// <summary>
/// Flushes a folder's entry list to the disk, so that a file renamed into it is still there after a
/// power cut. Only Linux needs (and allows) this through open/fsync on the folder itself.
/// </summary>
internal static partial class DirectoryFlush
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    /// <summary>0 when the folder was flushed or the system needs no flush; else the system's error number.</summary>
    public static int Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var descriptor = Open(folder, ReadOnly | CloseOnExec);
        if (descriptor < 0) return Marshal.GetLastPInvokeError();
        var error = Sync(descriptor) == 0 ? 0 : Marshal.GetLastPInvokeError();
        // The folder was only opened to be synced: a failing close loses nothing.
        _ = Close(descriptor);
        return error;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
