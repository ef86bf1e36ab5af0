using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trundex.Desktop.Tests.Support;

/// <summary>
/// A property on the X server's root window, set and read through connections of their own. It
/// lasts as long as the server does not reset, and a server resets when its last client leaves.
/// </summary>
public static class XServerMark
{
    private const string Name = "_TRUNDEX_TEST_MARK";

    /// <summary>Sets the mark and closes the connection that set it.</summary>
    public static void Set()
    {
        var display = Open();
        try
        {
            var value = new byte[] { 1 };
            _ = XChangeProperty(display, XDefaultRootWindow(display), XInternAtom(display, Name, false), 31 /* STRING */, 8, 0 /* replace */, value, 1);
            _ = XSync(display, false);
        }
        finally { _ = XCloseDisplay(display); }
    }

    /// <summary>Whether the mark is still there; removes it.</summary>
    public static bool TakeBack()
    {
        var display = Open();
        try
        {
            var root = XDefaultRootWindow(display);
            var atom = XInternAtom(display, Name, false);
            var read = XGetWindowProperty(display, root, atom, 0, 1, true, 0 /* any type */, out var type, out _, out _, out _, out var data);
            if (data != 0) _ = XFree(data);
            _ = XSync(display, false);
            return read == 0 && type != 0;
        }
        finally { _ = XCloseDisplay(display); }
    }

    /// <summary>A new connection; a server in the middle of a reset refuses it for a moment.</summary>
    private static nint Open()
    {
        var watch = Stopwatch.StartNew();
        nint display;
        while ((display = XOpenDisplay(0)) == 0)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("The X server refused every connection for 10 s.");
            Thread.Sleep(20);
        }
        return display;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nint requestedType,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}
