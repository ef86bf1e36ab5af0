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
/// </summary>
internal static class SurfaceState
{
    public const int Blended = 1, Point = 2, Mipmapped = 4, PowerOfTwoWide = 8, PowerOfTwoHigh = 16, VertexColors = 32;
    private const int FormatShift = 6;

    public static int Of(EngineMesh mesh, Material material)
    {
        var texture = material.Texture;
        var (width, height, smooth) = texture is null ? (1, 1, true) : (texture.Width, texture.Height, texture.Smooth);
        return Make(material.Transparent, smooth, width, height, mesh.Colors.Length > 0);
    }

    public static int Make(bool blended, bool smooth, int width, int height, bool vertexColors) =>
        (blended ? Blended : 0) | (smooth ? 0 : Point) | (IsPowerOfTwo(width) ? PowerOfTwoWide : 0)
        | (IsPowerOfTwo(height) ? PowerOfTwoHigh : 0) | (vertexColors ? VertexColors : 0)
        | ((int)PixelFormat.UncompressedR8G8B8A8 << FormatShift);

    public static PixelFormat FormatOf(int state) => (PixelFormat)(state >> FormatShift);

    public static bool Has(int state, int flag) => (state & flag) != 0;

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
