using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Core;
using EngineColor = Trundex.Engine.Rendering.Color;
using EngineMesh = Trundex.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// A small quad and a texture for each drawing state (<see cref="SurfaceState"/>), made as the
/// scenes' own are, for drawing a variant in a state no surface on screen has: with or without
/// vertex colours, a bilinear texture of two texels a side, or three for a side that is not a power of two.
/// </summary>
internal sealed class WarmSurfaces : IDisposable
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private GpuMesh _plain, _coloured;
    private bool _plainMade, _colouredMade;

    /// <summary>The quad and texture for the state.</summary>
    public bool TryGet(int state, out GpuMesh mesh, out Texture2D texture)
    {
        var coloured = SurfaceState.Has(state, SurfaceState.VertexColors);
        if (coloured && !_colouredMade) (_coloured, _colouredMade) = (Quad(true), true);
        if (!coloured && !_plainMade) (_plain, _plainMade) = (Quad(false), true);
        mesh = coloured ? _coloured : _plain;
        var key = state & (SurfaceState.OddWidth | SurfaceState.OddHeight);
        if (!_textures.TryGetValue(key, out texture))
        {
            var image = Raylib.GenImageColor(SurfaceState.Has(state, SurfaceState.OddWidth) ? 3 : 2, SurfaceState.Has(state, SurfaceState.OddHeight) ? 3 : 2, Color.White);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures[key] = texture;
        }
        return true;
    }

    private static GpuMesh Quad(bool coloured)
    {
        var mesh = new EngineMesh("warm quad");
        Vector3[] vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        Vector3[] normals = [Axis.Z, Axis.Z, Axis.Z, Axis.Z];
        mesh.Set(vertices, normals, [0, 1, 2, 0, 2, 3], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            coloured ? [EngineColor.White, EngineColor.White, EngineColor.White, EngineColor.White] : null);
        return GpuMeshUpload.Upload(mesh, new MeshPart(null, [0, 1, 2, 0, 2, 3]));
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
        if (_plainMade) Raylib.UnloadMesh(_plain);
        if (_colouredMade) Raylib.UnloadMesh(_coloured);
        _plainMade = _colouredMade = false;
    }
}
