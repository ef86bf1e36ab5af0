using Trundex.Engine.Rendering;
using Material = Trundex.Engine.Rendering.Material;
using EngineMesh = Trundex.Engine.Rendering.Mesh;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The drawing state a surface is drawn in, as far as a software driver makes code for each: blended
/// without writing depth or not, and whether its mesh has vertex colours. Every texture a lit
/// surface draws is in one state (<see cref="TextureCache.GetForSurface"/>) and a surface without
/// one draws a 1 x 1 white in it, so the state follows from the mesh and the material's kind, with
/// no picture made. Only a video picture is drawn at its own size: whether each of its sides is a
/// power of two is part of the state then. The state also names the program that draws the
/// surface (<see cref="SurfacePath"/>).
/// </summary>
public static class SurfaceState
{
    public const int Blended = 1, VertexColors = 2, OddWidth = 4, OddHeight = 8;
    public const int UnlitPath = 1 << 16, ScanPath = 1 << 17;

    /// <summary>The material property that turns a surface into the camera picture's scan (any value but 0).</summary>
    public const string ScanModeProperty = "_ScanMode";

    public static int Of(EngineMesh mesh, Material material)
    {
        var (width, height) = material.Texture is { Format: TextureFormat.Yuv420 } video ? (video.Width, video.Height) : (1, 1);
        var path = material.GetInt(ScanModeProperty) != 0 ? SurfacePath.Scan : material.Unlit ? SurfacePath.Unlit : SurfacePath.Lit;
        return Make(material.Transparent, mesh.Colors.Length > 0, width, height, path);
    }

    /// <summary>For a material that carries "_ScanMode", the state it draws in once the scan is switched (on if off, off if on); else null.</summary>
    public static int? SwitchedOf(EngineMesh mesh, Material material)
    {
        if (!material.HasProperty(ScanModeProperty)) return null;
        var state = Of(mesh, material);
        var switched = Has(state, ScanPath) ? material.Unlit ? SurfacePath.Unlit : SurfacePath.Lit : SurfacePath.Scan;
        return (state & ~(UnlitPath | ScanPath)) | PathBits(switched);
    }

    public static int Make(bool blended, bool vertexColors, int width = 1, int height = 1, SurfacePath path = SurfacePath.Lit) =>
        PathBits(path) | (blended ? Blended : 0) | (vertexColors ? VertexColors : 0)
        | (PowerOfTwoPicture.IsSide(width) ? 0 : OddWidth) | (PowerOfTwoPicture.IsSide(height) ? 0 : OddHeight);

    public static SurfacePath PathOf(int state) => Has(state, ScanPath) ? SurfacePath.Scan : Has(state, UnlitPath) ? SurfacePath.Unlit : SurfacePath.Lit;

    public static bool Has(int state, int flag) => (state & flag) != 0;

    private static int PathBits(SurfacePath path) => path switch
    {
        SurfacePath.Unlit => UnlitPath,
        SurfacePath.Scan => ScanPath,
        _ => 0,
    };
}
