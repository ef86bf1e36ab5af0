using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trundex.Bench;

/// <summary>
/// Counts the samples that pass the depth test while it is open (an occlusion query): with the
/// early depth test working, the fragments the shader runs for. Through the drawing library's own
/// loaded GL entry points; only on the window's thread with the window open.
/// </summary>
internal static unsafe class SamplesPassed
{
    private const uint Query = 0x8914; // GL_SAMPLES_PASSED
    private const uint Result = 0x8866; // GL_QUERY_RESULT

    private static delegate* unmanaged<int, uint*, void> _gen;
    private static delegate* unmanaged<uint, uint, void> _begin;
    private static delegate* unmanaged<uint, void> _end;
    private static delegate* unmanaged<uint, uint, uint*, void> _get;
    private static uint _id;

    public static void Load()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library))
            throw new InvalidOperationException("The drawing library could not be loaded.");
        _gen = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glGenQueries");
        _begin = (delegate* unmanaged<uint, uint, void>)Pointer(library, "glad_glBeginQuery");
        _end = (delegate* unmanaged<uint, void>)Pointer(library, "glad_glEndQuery");
        _get = (delegate* unmanaged<uint, uint, uint*, void>)Pointer(library, "glad_glGetQueryObjectuiv");
        if (_gen == null || _begin == null || _end == null || _get == null) throw new InvalidOperationException("No occlusion queries.");
        uint id;
        _gen(1, &id);
        _id = id;
    }

    public static void Begin() => _begin(Query, _id);

    /// <summary>Ends the count and waits for it.</summary>
    public static long End()
    {
        _end(Query);
        uint value;
        _get(_id, Result, &value);
        return value;
    }

    private static void* Pointer(nint library, string variable) =>
        NativeLibrary.TryGetExport(library, variable, out var address) ? *(void**)address : null;
}
