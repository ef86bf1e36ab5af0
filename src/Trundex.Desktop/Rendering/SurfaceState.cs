using Raylib_cs;
using Material = Trundex.Engine.Rendering.Material;
using EngineMesh = Trundex.Engine.Rendering.Mesh;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The drawing state a surface is drawn in, as far as a software driver makes code for each: blended
/// without writing depth or not, its texture's format, filtering, mipmaps and whether each side is
/// a power of two, and whether its mesh has vertex colours. Every texture is uploaded as RGBA8
/// without mipmaps at its own size, so the state follows from the engine's mesh and material alone
/// (a surface without a texture draws a white one filtered as most textures are, so it shares their code).
/// The state also names the program that draws the surface (<see cref="SurfacePath"/>).
/// </summary>
internal static class SurfaceState
{
    public const int Blended = 1, Point = 2, Mipmapped = 4, PowerOfTwoWide = 8, PowerOfTwoHigh = 16, VertexColors = 32;
    public const int UnlitPath = 1 << 16, ScanPath = 1 << 17;
    private const int FormatShift = 6, FormatMask = 0x3FF;

    /// <summary>The material property that turns a surface into the camera picture's scan (any value but 0).</summary>
    public const string ScanModeProperty = "_ScanMode";

    public static int Of(EngineMesh mesh, Material material)
    {
        var texture = material.Texture;
        var (width, height, smooth) = texture is null ? (1, 1, true) : (texture.Width, texture.Height, texture.Smooth);
        var path = material.GetInt(ScanModeProperty) != 0 ? SurfacePath.Scan : material.Unlit ? SurfacePath.Unlit : SurfacePath.Lit;
        return Make(material.Transparent, smooth, width, height, mesh.Colors.Length > 0, path);
    }

    /// <summary>For a material that carries "_ScanMode", the state it draws in once the scan is switched (on if off, off if on); else null.</summary>
    public static int? SwitchedOf(EngineMesh mesh, Material material)
    {
        if (!material.HasProperty(ScanModeProperty)) return null;
        var state = Of(mesh, material);
        var switched = Has(state, ScanPath) ? material.Unlit ? SurfacePath.Unlit : SurfacePath.Lit : SurfacePath.Scan;
        return (state & ~(UnlitPath | ScanPath)) | (switched == SurfacePath.Unlit ? UnlitPath : switched == SurfacePath.Scan ? ScanPath : 0);
    }

    public static int Make(bool blended, bool smooth, int width, int height, bool vertexColors, SurfacePath path = SurfacePath.Lit) =>
        (path == SurfacePath.Unlit ? UnlitPath : path == SurfacePath.Scan ? ScanPath : 0) | (blended ? Blended : 0) | (smooth ? 0 : Point) | (IsPowerOfTwo(width) ? PowerOfTwoWide : 0)
        | (IsPowerOfTwo(height) ? PowerOfTwoHigh : 0) | (vertexColors ? VertexColors : 0)
        | ((int)PixelFormat.UncompressedR8G8B8A8 << FormatShift);

    public static PixelFormat FormatOf(int state) => (PixelFormat)((state >> FormatShift) & FormatMask);

    public static SurfacePath PathOf(int state) => Has(state, ScanPath) ? SurfacePath.Scan : Has(state, UnlitPath) ? SurfacePath.Unlit : SurfacePath.Lit;

    public static bool Has(int state, int flag) => (state & flag) != 0;

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
