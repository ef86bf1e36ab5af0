using System.Runtime.InteropServices;

namespace Trundex.Desktop.Window;

/// <summary>
/// Catches the loss of the X display under a running window (the server ended, or the connection
/// broke). Xlib then calls one process-wide I/O error handler and ends the process itself as soon
/// as that handler returns, with nothing logged or saved; the handler installed here runs the
/// host's last words first and then ends the process with <see cref="ExitCode"/>.
/// </summary>
public static unsafe class DisplayLoss
{
    /// <summary>The exit code of a run whose display went away.</summary>
    public const int ExitCode = 4;

    private static Action? _lastWords;
    private static nint _previous;
    private static delegate* unmanaged<nint, nint> _setHandler;

    /// <summary>
    /// Installs the handler in the X library the window uses; false where there is none (a Wayland
    /// session without X). <paramref name="lastWords"/> runs on the thread that met the broken connection.
    /// </summary>
    public static bool Install(Action lastWords)
    {
        if (_setHandler is null)
        {
            // The windowing library has loaded libX11 by now; this finds that same copy.
            if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return false;
            if (!NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var setHandler)) return false;
            _setHandler = (delegate* unmanaged<nint, nint>)setHandler;
        }
        _lastWords = lastWords;
        delegate* unmanaged<nint, int> handler = &OnConnectionLost;
        _previous = _setHandler((nint)handler);
        return true;
    }

    /// <summary>Puts back the handler that was there before (the window is closing normally).</summary>
    public static void Uninstall()
    {
        if (_setHandler is null || _lastWords is null) return;
        _setHandler(_previous);
        _previous = 0;
        _lastWords = null;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        try { _lastWords?.Invoke(); }
        catch (Exception e)
        {
            // Nothing may leave this frame: an exception here would end the process without a word.
            Console.Error.WriteLine($"The display went away, and saving on the way out failed: {e}");
        }
        Environment.Exit(ExitCode);
        return 0;
    }
}
