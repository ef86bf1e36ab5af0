using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trundex.Engine.Platform;

/// <summary>
/// Opens a file that comes from outside for reading without ever blocking on the open: a FIFO, a
/// device or a socket at the path would hold a plain open (or the first read) for ever. The path is
/// opened non-blocking and without following a link, and what was opened is then checked to be a
/// regular file (on the open descriptor, so nothing can be swapped in between).
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;       // AT_EMPTY_PATH
    private const uint WantType = 0x1;          // STATX_TYPE
    private const int TypeMask = 0xF000;        // S_IFMT
    private const int RegularType = 0x8000;     // S_IFREG
    private const int NoSuchFile = 2;           // ENOENT
    private const int NotAFolder = 20;          // ENOTDIR
    private const int TooManyLinks = 40;        // ELOOP: the last part is a link and O_NOFOLLOW is set

    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// The open file, or null with what is wrong in words that fit after the path's mention
    /// ("there is no file at …", "… is a link; it is not followed", "… is not a regular file").
    /// </summary>
    public static FileStream? OpenRead(string path, out string? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) return OpenElsewhere(path, out error);

        var descriptor = Open(path, ReadOnly | NonBlocking | NoFollow | CloseOnExec);
        if (descriptor < 0)
        {
            var code = Marshal.GetLastPInvokeError();
            error = code switch
            {
                NoSuchFile or NotAFolder => $"there is no file at {path}",
                TooManyLinks => $"{path} is a link; it is not followed",
                _ => $"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(code)})",
            };
            return null;
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        var mode = ModeOf(descriptor);
        if (mode < 0 || (mode & TypeMask) != RegularType)
        {
            handle.Dispose();
            error = $"{path} is not a regular file";
            return null;
        }
        try { return new FileStream(handle, FileAccess.Read, bufferSize: 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            error = $"{path} could not be read ({e.Message})";
            return null;
        }
    }

    private static FileStream? OpenElsewhere(string path, out string? error)
    {
        error = null;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) { error = $"{path} is a link; it is not followed"; return null; }
        if (!info.Exists) { error = $"there is no file at {path}"; return null; }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>The file's type and mode bits through statx, whose layout is the same on every Linux architecture; -1 when unknown.</summary>
    private static unsafe int ModeOf(int descriptor)
    {
        var buffer = stackalloc byte[256];
        if (Statx(descriptor, "", EmptyPath, WantType, buffer) != 0) return -1;
        return *(ushort*)(buffer + 28);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
