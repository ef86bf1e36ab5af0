using System.Runtime.InteropServices;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// Gives the C heap's free memory back to the system. libavcodec decodes on a thread of its own per
/// core, each with an arena of the C library's allocator; once a video is closed those arenas keep
/// tens of megabytes free but resident (the opening's video left some 20 MiB so) until trimmed.
/// </summary>
internal static partial class HeapTrim
{
    private static bool _unavailable;

    public static void AfterClose()
    {
        if (_unavailable) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; } // not the GNU C library
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
