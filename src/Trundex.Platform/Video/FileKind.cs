using System.Runtime.InteropServices;

namespace Trundex.Platform.Video;

/// <summary>
/// What kind of entry a path names, asked of the system without opening it: opening a FIFO blocks
/// until someone writes to it, and a device may never end, so only a regular file is handed to
/// ffmpeg. Links are followed: what counts is the file they lead to.
/// </summary>
internal static partial class FileKind
{
    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint TypeAndMode = 0x1 | 0x2; // STATX_TYPE | STATX_MODE
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture
    private const int TypeMask = 0xF000;

    /// <summary>Null when <paramref name="path"/> is a regular file; otherwise why it cannot be played.</summary>
    public static string? ProblemWith(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? null : "there is no such file";
        Span<byte> status = stackalloc byte[256];
        int result;
        try { result = Statx(CurrentFolder, path, 0, TypeAndMode, ref MemoryMarshal.GetReference(status)); }
        catch (EntryPointNotFoundException) { return File.Exists(path) ? null : "there is no such file"; }
        if (result != 0) return "there is no such file";
        var mode = BitConverter.ToUInt16(status[ModeOffset..]);
        return (mode & TypeMask) switch
        {
            0x8000 => null,
            0x1000 => "it is a FIFO (a named pipe), not a file",
            0xC000 => "it is a socket, not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            _ => "it is not a regular file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte status);
}
