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
/// power of two is part of the state then.
/// </summary>
public static class SurfaceState
{
    public const int Blended = 1, VertexColors = 2, OddWidth = 4, OddHeight = 8;

    public static int Of(EngineMesh mesh, Material material)
    {
        var (width, height) = material.Texture is { Format: TextureFormat.Yuv420 } video ? (video.Width, video.Height) : (1, 1);
        return Make(material.Transparent, mesh.Colors.Length > 0, width, height);
    }

    public static int Make(bool blended, bool vertexColors, int width = 1, int height = 1) =>
        (blended ? Blended : 0) | (vertexColors ? VertexColors : 0)
        | (PowerOfTwoPicture.IsSide(width) ? 0 : OddWidth) | (PowerOfTwoPicture.IsSide(height) ? 0 : OddHeight);

    public static bool Has(int state, int flag) => (state & flag) != 0;
}
