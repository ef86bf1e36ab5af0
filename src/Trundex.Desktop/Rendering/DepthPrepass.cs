using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Rendering;
using GpuMaterial = Raylib_cs.Material;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Lays the depth of the opaque surfaces that cover much of a view with few triangles (walls,
/// floors, furniture) before anything is shaded, so that the software renderer shades each pixel
/// they hide, and each of theirs that a nearer one hides, not at all: drawing nearest first by the
/// centres of their bounds cannot order large surfaces that overlap. Their triangles cost little a
/// second time; a detailed mesh (a vehicle) is left to the order alone. Only the depth is written,
/// by a program that places vertices exactly as the lighting shader does, so the colour pass finds
/// each laid surface at the depth it lays and the picture is the one drawn without it. Until the
/// program has drawn once (warmed behind the loading screen or, failing that, a step of a frame)
/// views are drawn without it, which looks the same.
/// </summary>
public sealed class DepthPrepass : IDisposable
{
    /// <summary>A renderer is laid first when its bounds cover at least this share of the view...</summary>
    public const float MinCoverage = 0.04f;

    /// <summary>...and it has at most this many triangles for each whole view it covers.</summary>
    public const int TrianglesPerView = 16_384;

    private const string Fragment = """
        #version 330
        void main() { }
        """;

    private readonly List<MeshRenderer> _laid = new();
    private Shader _shader;
    private GpuMaterial _material;
    private bool _made, _compiled;

    /// <summary>True once the program has drawn: a view can use it without the driver making code in it.</summary>
    public bool Warm { get; private set; }

    /// <summary>The renderers laid in the last view.</summary>
    public int Laid => _laid.Count;

    /// <summary>True when a view had surfaces to lay while the program was not warm yet.</summary>
    public bool Wanted { get; private set; }

    /// <summary>The share of the view (0..1) the box of the given world centre and half size may cover on screen; 1 when it reaches behind the eye.</summary>
    public static float Coverage(Vector3 centre, Vector3 half, Matrix4x4 viewProjection)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            if (!(clip.W > 1e-6f)) return 1f;
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }
        var width = Math.Clamp(maxX, -1f, 1f) - Math.Clamp(minX, -1f, 1f);
        var height = Math.Clamp(maxY, -1f, 1f) - Math.Clamp(minY, -1f, 1f);
        return width * height / 4f;
    }

    /// <summary>Whether a renderer of this coverage and this many triangles is laid first.</summary>
    public static bool Lays(float coverage, int triangles) => coverage >= MinCoverage && triangles <= coverage * TrianglesPerView;

    /// <summary>One step of warming: the program made, or drawn once into one pixel of the back buffer (before the frame clears it). False when there was nothing to do.</summary>
    public bool WarmStep(Raylib_cs.Mesh quad)
    {
        if (Warm) return false;
        if (!_made)
        {
            Make();
            return true;
        }
        if (!_compiled)
        {
            Warm = true; // the library's plain shader would draw colour: never used
            return false;
        }
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginScissorMode(0, 0, 1, 1);
        try { DrawDepth(quad, Matrix4x4.Identity, mirrored: false); }
        finally
        {
            Raylib.EndScissorMode();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        Warm = true;
        return true;
    }

    /// <summary>Lays the depth of the opaque renderers (in the view's matrices, depth test on) that cover much with few triangles.</summary>
    public void Lay(IReadOnlyList<(MeshRenderer Renderer, float Key, int Index)> opaque, Matrix4x4 viewProjection, MeshCache meshes)
    {
        _laid.Clear();
        if (Warm && !_compiled) return;
        for (var i = 0; i < opaque.Count; i++)
        {
            var renderer = opaque[i].Renderer;
            var mesh = renderer.Mesh!;
            var (centre, half) = Frustum.WorldBox(mesh.BoundsMin, mesh.BoundsMax, renderer.Transform.LocalToWorld);
            if (Lays(Coverage(centre, half, viewProjection), mesh.Indices.Length / 3)) _laid.Add(renderer);
        }
        if (!Warm)
        {
            Wanted |= _laid.Count > 0;
            _laid.Clear();
        }
        for (var i = 0; i < _laid.Count; i++)
        {
            var renderer = _laid[i];
            var model = renderer.Transform.LocalToWorld;
            var parts = meshes.Get(renderer.Mesh!);
            var transform = Matrix4x4.Transpose(model);
            for (var p = 0; p < parts.Count; p++) DrawDepth(parts[p], transform, model.GetDeterminant() < 0);
        }
    }

    /// <summary>A view drawn without the pre-pass.</summary>
    public void LayNone() => _laid.Clear();

    /// <summary>Depth only, with the faces culled as the colour pass culls them.</summary>
    private void DrawDepth(Raylib_cs.Mesh mesh, Matrix4x4 transform, bool mirrored)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        if (mirrored) Rlgl.DisableBackfaceCulling();
        try { Raylib.DrawMesh(mesh, _material, transform); }
        finally
        {
            if (mirrored) Rlgl.EnableBackfaceCulling();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private void Make()
    {
        _made = true;
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, Fragment);
        _compiled = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public unsafe void Dispose()
    {
        if (!_made) return;
        _made = false;
        if (_compiled) Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
