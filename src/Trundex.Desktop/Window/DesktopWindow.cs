using Raylib_cs;
using Trundex.Desktop.Rendering;

namespace Trundex.Desktop.Window;

/// <summary>
/// The one native window of the process, with its drawing context. The drawing library allows one
/// window per process, and every call into it must come from the thread that opened it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>How long a display that refuses connections (an X server resetting) is asked again.</summary>
    private static readonly TimeSpan DisplayWait = TimeSpan.FromSeconds(5);

    private static DesktopWindow? _open;
    private readonly int _monitorRefreshRate;
    private FramePacing? _pacing;

    /// <summary>Whether a window can be opened here; see <see cref="DisplayProbe"/>.</summary>
    public static bool DisplayAvailable => DisplayProbe.IsAvailable();

    public static string NoDisplayMessage => DisplayProbe.NoDisplayMessage;

    /// <summary>The window's title; setting it changes the title bar at once.</summary>
    public string Title
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (IsOpen) Raylib.SetWindowTitle(value);
        }
    } = "";

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> without a display or when one is open already.</summary>
    public DesktopWindow(WindowOptions options)
    {
        if (!DisplayAvailable) throw new InvalidOperationException(NoDisplayMessage);
        if (_open is not null) throw new InvalidOperationException("A window is open already; the drawing library allows one per process.");
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), $"A window needs a positive size, not {options.Width} x {options.Height}.");
        if (!DisplayConnection.Hold(DisplayWait)) throw new InvalidOperationException($"The display refused every connection for {DisplayWait.TotalSeconds:0} s.");

        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        var multisampling = options.Multisampling ?? !SoftwareGl.Expected();
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Title = options.Title;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (the graphics driver refused the context).");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the app's back key, not a way out
        _monitorRefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        GlState.Reset();
        Renderer = GlState.RendererName();
        // The guess was wrong (a software renderer on a machine with a GPU, as under a virtual screen).
        if (multisampling && options.Multisampling is null && GlState.IsSoftwareRenderer(Renderer))
        {
            GlState.SetMultisampling(false);
            multisampling = false;
        }
        Multisampled = multisampling;
        Options = options;
        _open = this;
    }

    public WindowOptions Options { get; }

    /// <summary>Whether edges are smoothed by multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>The GL renderer's name, or null where it could not be read.</summary>
    public string? Renderer { get; }

    public bool IsOpen => _open == this;

    /// <summary>Width of the drawing area in pixels (at least 1, also while minimised).</summary>
    public int Width => Math.Max(1, Raylib.GetScreenWidth());

    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>The user closed the window (close button or the window manager).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The files dropped on the window since the last call (none most of the time).</summary>
    public string[] TakeDroppedFiles() => Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : Array.Empty<string>();

    public FramePacing? Pacing => _pacing;

    /// <summary>Applies the app's frame-rate settings; cheap when nothing changed, so it can run every frame.</summary>
    public void ApplyPacing(int targetFrameRate, int vSyncCount)
    {
        var pacing = FramePacing.From(targetFrameRate, vSyncCount, _monitorRefreshRate);
        if (_pacing == pacing) return;
        if (pacing.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(pacing.FramesPerSecond);
        _pacing = pacing;
    }

    public void Dispose()
    {
        if (_open != this) return;
        Raylib.CloseWindow();
        _open = null;
    }
}
