using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the drawing library has no function for (depth range, a depth-only clear,
/// multisampling on or off, the renderer's name). They go through the library's own loaded GL
/// entry points, so they act on its context; where those cannot be found they do nothing and
/// <see cref="Available"/> is false. Call only on the window's thread with the window open.
/// </summary>
public static unsafe class GlState
{
    private const uint DepthBufferBit = 0x0100;
    private const uint Multisample = 0x809D;
    private const uint Renderer = 0x1F01;

    private static bool _loaded;
    private static delegate* unmanaged<double, double, void> _depthRange;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static delegate* unmanaged<uint, byte*> _getString;

    /// <summary>True when the GL entry points were found (after the window opened).</summary>
    public static bool Available
    {
        get
        {
            Load();
            return _depthRange != null && _clear != null && _enable != null && _disable != null && _getString != null;
        }
    }

    /// <summary>Maps the clip range -1..1 to window depth <paramref name="near"/>..<paramref name="far"/>.</summary>
    public static void DepthRange(float near, float far)
    {
        Load();
        if (_depthRange != null) _depthRange(near, far);
    }

    /// <summary>Clears the depth buffer alone (the colour stays).</summary>
    public static void ClearDepth()
    {
        Load();
        if (_clear != null) _clear(DepthBufferBit);
    }

    public static void SetMultisampling(bool on)
    {
        Load();
        if (on && _enable != null) _enable(Multisample);
        else if (!on && _disable != null) _disable(Multisample);
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or null.</summary>
    public static string? RendererName()
    {
        Load();
        if (_getString == null) return null;
        var name = _getString(Renderer);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>Mesa's CPU renderers: llvmpipe, softpipe, swrast.</summary>
    public static bool IsSoftwareRenderer(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>Forgets the entry points (a new window's context may have others); they are looked up again on next use.</summary>
    public static void Reset()
    {
        _loaded = false;
        _depthRange = null;
        _clear = null;
        _enable = null;
        _disable = null;
        _getString = null;
    }

    private static void Load()
    {
        if (_loaded) return;
        // The entry points are filled in when the window's context is made; before that they are null.
        if (!Raylib.IsWindowReady()) return;
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library)) return;
        _depthRange = (delegate* unmanaged<double, double, void>)Pointer(library, "glad_glDepthRange");
        _clear = (delegate* unmanaged<uint, void>)Pointer(library, "glad_glClear");
        _enable = (delegate* unmanaged<uint, void>)Pointer(library, "glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)Pointer(library, "glad_glDisable");
        _getString = (delegate* unmanaged<uint, byte*>)Pointer(library, "glad_glGetString");
    }

    // The loader keeps each entry point in an exported variable: read the function's address out of it.
    private static void* Pointer(nint library, string variable) =>
        NativeLibrary.TryGetExport(library, variable, out var address) ? *(void**)address : null;
}
