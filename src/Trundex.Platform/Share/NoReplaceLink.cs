using System.Runtime.InteropServices;

namespace Trundex.Platform.Share;

/// <summary>
/// Gives a finished file its final name only when nothing has that name yet, in one step of the
/// file system: a hard link (which fails when the name exists) and then the temporary name is
/// removed. Where the file system has no hard links, a rename that refuses to replace is used.
/// A check followed by a plain rename is not enough: a file made in between would be replaced.
/// </summary>
internal static partial class NoReplaceLink
{
    private const int AlreadyExists = 17;      // EEXIST
    private const int NotPermitted = 1;        // EPERM: file systems without hard links (FAT, some FUSE)
    private const int CrossDevice = 18;        // EXDEV
    private const int TooManyLinks = 31;       // EMLINK
    private const int NotSupported = 95;       // EOPNOTSUPP
    private const int InvalidArgument = 22;    // EINVAL: renameat2 flag unknown to the file system
    private const int NoSystemCall = 38;       // ENOSYS
    private const int CurrentFolder = -100;    // AT_FDCWD
    private const uint RenameNoReplace = 1;

    /// <summary>
    /// Moves <paramref name="temporary"/> to <paramref name="target"/> unless that name is taken.
    /// True when moved; false when the name was taken (nothing changed); throws <see cref="IOException"/>
    /// on any other failure.
    /// </summary>
    public static bool TryMove(string temporary, string target)
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("A copy that never replaces a file is made on Linux only.");

        if (Link(temporary, target) == 0)
        {
            // The copy is in place under its name; the temporary name only has to go.
            if (Unlink(temporary) != 0) throw Failure("remove the temporary name", temporary, Marshal.GetLastPInvokeError());
            return true;
        }
        var error = Marshal.GetLastPInvokeError();
        if (error == AlreadyExists) return false;
        if (error is not (NotPermitted or CrossDevice or TooManyLinks or NotSupported))
            throw Failure("link", target, error);

        if (RenameAt2(CurrentFolder, temporary, CurrentFolder, target, RenameNoReplace) == 0) return true;
        error = Marshal.GetLastPInvokeError();
        if (error == AlreadyExists) return false;
        if (error is InvalidArgument or NoSystemCall or NotSupported)
            throw new IOException($"the file system of {Path.GetDirectoryName(target)} can neither link nor rename without replacing, so no copy is made there");
        throw Failure("rename", target, error);
    }

    private static IOException Failure(string what, string path, int error) =>
        new($"could not {what} {path}: {Marshal.GetPInvokeErrorMessage(error)} (error {error})");

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string created);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Unlink(string path);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int fromFolder, string from, int toFolder, string to, uint flags);
}
