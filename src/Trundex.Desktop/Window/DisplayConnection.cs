using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trundex.Desktop.Window;

/// <summary>
/// One connection to the X server, held from before the first window to the end of the process.
/// An X server whose last client leaves resets itself and drops the connections made meanwhile; the
/// windowing library does not survive that (it goes on drawing into a window that was never made
/// and crashes the process). Held here, the connection keeps the server from resetting between one
/// window and the next, and a server caught resetting by this first connection is simply asked again.
/// </summary>
internal static partial class DisplayConnection
{
    private static readonly Lock Gate = new();
    private static nint _display;

    /// <summary>Opens the connection unless it is open; false when the server refused it for the whole wait.</summary>
    public static bool Hold(TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        lock (Gate)
        {
            if (_display != 0) return true;
            var watch = Stopwatch.StartNew();
            try
            {
                while ((_display = XOpenDisplay(0)) == 0)
                {
                    if (watch.Elapsed >= wait) return false;
                    Thread.Sleep(20);
                }
            }
            catch (DllNotFoundException)
            {
                return true; // no Xlib here: the windowing library finds the display its own way
            }
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
