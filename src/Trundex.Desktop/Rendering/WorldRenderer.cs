using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Rendering;
using Camera = Trundex.Engine.Rendering.Camera;
using Material = Trundex.Engine.Rendering.Material;
using GpuMaterial = Raylib_cs.Material;
using GpuTexture = Raylib_cs.Texture2D;
using Log = Trundex.Engine.Logging.Log;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Draws the mesh renderers as one camera sees them: opaque surfaces first, then transparent ones
/// from the farthest to the nearest, without writing depth.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShader _shader;
    private readonly GpuMaterial _material;
    private readonly GpuTexture _white;
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();

    public WorldRenderer(Log log, MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = new LitShader(log);
        // One material for every draw: the surface's settings go to the shader just before each draw.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Meshes drawn in the last frame (a part of a split mesh counts once).</summary>
    public int DrawCalls { get; private set; }

    public bool IsLit => _shader.IsLit;

    public void BeginFrame() => DrawCalls = 0;

    public void Draw(Camera camera, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers)
    {
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        // The library's matrices are the transposes of System.Numerics' ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        try { DrawRenderers(camera.Transform.Position, view, lights, ambient, renderers); }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
    }

    private void DrawRenderers(Vector3 eye, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers)
    {
        _shader.SetView(eye, ambient, view.DepthSlice, lights);
        _transparent.Clear();
        for (var i = 0; i < renderers.Count; i++) // by index: a foreach over the interface would allocate
        {
            var renderer = renderers[i];
            var material = renderer.SharedMaterial!;
            if (material.Transparent) _transparent.Add((renderer, DistanceSquared(renderer, eye)));
            else DrawRenderer(renderer, material);
        }
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (renderer, _) in _transparent) DrawRenderer(renderer, renderer.SharedMaterial!);
    }

    private static float DistanceSquared(MeshRenderer renderer, Vector3 eye)
    {
        var mesh = renderer.Mesh!;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, renderer.Transform.LocalToWorld);
        return Vector3.DistanceSquared(centre, eye);
    }

    private unsafe void DrawRenderer(MeshRenderer renderer, Material material)
    {
        var parts = _meshes.Get(renderer.Mesh!);
        if (parts.Count == 0) return;
        var model = renderer.Transform.LocalToWorld;
        var c = material.Color;
        var e = material.Emission;
        _shader.SetSurface(new Vector4(c.R, c.G, c.B, c.A), new Vector3(e.R, e.G, e.B), material.Glossiness, material.Unlit, material.TextureOffset, material.TextureScale);
        _material.Maps[0].Texture = material.Texture is null ? _white : _textures.Get(material.Texture);
        _material.Maps[0].Color = _shader.IsLit ? Raylib_cs.Color.White : c.ToRaylib();

        // A mirroring transform turns the faces' winding round, so the front faces would be culled.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        var transform = Matrix4x4.Transpose(model);
        for (var i = 0; i < parts.Count; i++) Raylib.DrawMesh(parts[i], _material, transform);
        if (mirrored) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public unsafe void Dispose()
    {
        _shader.Dispose();
        // The material's maps belong to it alone; its shader and textures are released by their owners.
        Raylib.MemFree(_material.Maps);
    }
}
