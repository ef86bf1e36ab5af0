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
/// Draws the mesh renderers as one camera sees them, in the order of <see cref="DrawOrder"/>:
/// what lies outside the view is skipped, opaque surfaces are drawn nearest first, then
/// transparent ones from the farthest to the nearest, without writing depth. The lit surfaces of a
/// view are drawn with the lighting shader's variant for its lights, unlit ones and the scan with
/// their own programs.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShaders _shaders;
    private GpuMaterial _material;
    private readonly GpuTexture _white;
    private readonly DrawOrder _order = new();
    private readonly RenderSettings _settings;
    private LitShader? _shader;

    /// <summary>The program bound for the last surface drawn, and the view settings the path programs still lack.</summary>
    private LitShader? _program;
    private readonly List<LitShader> _viewSet = new();
    private (Vector3 Eye, Vector3 Ambient, Vector2 Slice, LightSet Lights, float Time) _view;
    private bool _warming;
    private Material? _surface;

    public WorldRenderer(Log log, MeshCache meshes, TextureCache textures, RenderSettings settings)
    {
        _meshes = meshes;
        _textures = textures;
        _settings = settings;
        _shaders = new LitShaders(log);
        // One material for every draw: the surface's settings go to the shader just before each draw.
        _material = Raylib.LoadMaterialDefault();
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        Raylib.SetTextureFilter(_white, TextureFilter.Bilinear);
    }

    /// <summary>Meshes drawn in the last frame (a part of a split mesh counts once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the GPU in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Mesh renderers left out in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    public void BeginFrame() => (DrawCalls, TrianglesDrawn, Culled) = (0, 0, 0);

    /// <summary>The lighting shader's variants (what has been made, what is still wanted).</summary>
    public LitShaders Shaders => _shaders;

    /// <summary>Where the depth range can be set, no shader has to drop fragments outside the camera's slice.</summary>
    private bool UsesDepthRange => _settings.DepthRange && GlState.Available;

    /// <summary>Whether the lighting shader's variants drop what lies outside the camera's depth slice themselves.</summary>
    public bool DepthSliceInShader => !UsesDepthRange;

    /// <summary>Whether views are drawn with a variant for their mix of lights (else all with the one that counts them).</summary>
    public bool PerLightMix => _settings.ShaderPerLightCount;

    /// <summary>Asks for the variants a scene with these lights may need, starting from the mix drawn now.</summary>
    public void WantForScene(LightMix scene, LightMix now)
    {
        if (!_settings.ShaderPerLightCount) return;
        var mixes = VariantWarmSet.For(scene, now);
        // A variant with room for every light the scene has draws any view of it: nothing need stand in.
        _shaders.Want(mixes, depthSliceInShader: !UsesDepthRange, standIn: mixes.Count == 0 || !mixes[0].Covers(scene));
    }

    /// <summary>
    /// One step of warming the next wanted variant: making it, or drawing with it one surface of a
    /// drawing state it has not drawn yet into one pixel of the back buffer (before the frame clears
    /// it), so that the driver makes its code for that state then, a piece of work no longer than a
    /// frame can bear, rather than all at once in a view. Returns true when it did a step.
    /// </summary>
    public bool WarmStep(Camera camera, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers, float time)
    {
        if (WarmPrepassStep(onlyIfWanted: true)) return true;
        while (_shaders.Wanted.Count > 0)
        {
            var variant = _shaders.NextWarmStep();
            if (variant is null) return true;
            MeshRenderer? cold = null;
            for (var i = 0; i < renderers.Count && cold is null; i++)
                if (!variant.HasDrawn(StateOf(renderers[i]))) cold = renderers[i];
            if (cold is null)
            {
                _shaders.Warmed(variant);
                continue;
            }
            _single[0] = cold;
            Raylib.BeginScissorMode(0, 0, 1, 1);
            try { Draw(camera, view, lights, ambient, _single, time, variant); }
            finally
            {
                Raylib.EndScissorMode();
                _single[0] = null!;
            }
            return true;
        }
        return false;
    }

    private readonly MeshRenderer[] _single = new MeshRenderer[1];

    private readonly WarmSurfaces _warmSurfaces = new();
    private readonly DepthPrepass _prepass = new();

    /// <summary>Opaque renderers whose depth was laid before the colour pass in the last view.</summary>
    public int DepthLaid => _prepass.Laid;

    /// <summary>
    /// One step of warming the depth pre-pass (making its program, then drawing it once into one
    /// pixel before the frame clears): behind the loading screen, or when a view had surfaces to lay.
    /// Returns true when it did a step.
    /// </summary>
    public bool WarmPrepassStep(bool onlyIfWanted = false)
    {
        if (!_settings.DepthPrepass || _prepass.Warm || (onlyIfWanted && !_prepass.Wanted)) return false;
        if (!_warmSurfaces.TryGet(SurfaceState.Make(false, false), out var quad, out _)) return false;
        return _prepass.WarmStep(quad);
    }

    /// <summary>
    /// Draws a small quad with the variant in the drawing state into one pixel of the back buffer
    /// (before the frame clears it), so that the driver makes the variant's code for that state now;
    /// no scene surface or camera is needed. False for a state no quad can be drawn in.
    /// </summary>
    public unsafe bool WarmDraw(LitShader variant, int state, LightSet lights)
    {
        if (!variant.IsLit || !_warmSurfaces.TryGet(state, out var quad, out var texture)) return false;
        var program = _shaders.ProgramFor(variant, state, forAView: false);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        if (SurfaceState.Has(state, SurfaceState.Blended)) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        Raylib.BeginScissorMode(0, 0, 1, 1);
        try
        {
            program.SetView(Vector3.Zero, Vector3.Zero, new Vector2(0, 1), lights, 0);
            program.SetSurface(Vector4.One, Vector3.Zero, 0, Vector2.Zero, Vector2.One);
            _material.Shader = program.Shader;
            _material.Maps[0].Texture = texture;
            _material.Maps[0].Color = Raylib_cs.Color.White;
            Raylib.DrawMesh(quad, _material, Matrix4x4.Identity);
            program.Drew(state);
        }
        finally
        {
            Raylib.EndScissorMode();
            _surface = null;
            _program = null;
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        return true;
    }

    private static int StateOf(MeshRenderer renderer) => SurfaceState.Of(renderer.Mesh!, renderer.SharedMaterial!);

    /// <summary>The distinct drawing states of the surfaces a view draws, for choosing a variant that has drawn them all.</summary>
    private readonly List<int> _viewStates = new();

    private void CollectViewStates()
    {
        _viewStates.Clear();
        Add(_order.Opaque);
        Add(_order.Transparent);

        void Add(IReadOnlyList<(MeshRenderer Renderer, float Key, int Index)> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var state = StateOf(list[i].Renderer);
                if (!_viewStates.Contains(state)) _viewStates.Add(state);
            }
        }
    }

    /// <param name="time">Game time, for surfaces that move with it (the scan).</param>
    public void Draw(Camera camera, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers, float time) =>
        Draw(camera, view, lights, ambient, renderers, time, null);

    private void Draw(Camera camera, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers, float time, LitShader? variant)
    {
        // Video pictures are made in render textures of their own, which cannot happen inside the view.
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].SharedMaterial?.Texture is { } texture) _textures.Prepare(texture);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        var depthRange = UsesDepthRange;
        // The library's matrices are the transposes of System.Numerics' ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(depthRange ? view.FullDepthProjection : view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        if (depthRange) GlState.DepthRange(view.DepthSlice.X, view.DepthSlice.Y);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        try { DrawRenderers(camera, view, lights, ambient, renderers, depthSliceInShader: !depthRange, time, variant); }
        finally
        {
            if (depthRange) GlState.DepthRange(0, 1);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
    }

    private void DrawRenderers(Camera camera, ViewProjection view, LightSet lights, Vector3 ambient, IReadOnlyList<MeshRenderer> renderers, bool depthSliceInShader, float time, LitShader? variant)
    {
        var eye = camera.Transform.Position;
        // A warming draw draws its one surface wherever it is: the driver makes its code all the same.
        _order.Sort(renderers, eye, camera.Transform.Forward, view.View * view.FullDepthProjection, _settings.CullByBounds && variant is null, _settings.NearestFirst);
        Culled += _order.Culled;
        if (variant is null) CollectViewStates();
        _shader = variant ?? _shaders.For(lights.Mix, _settings.ShaderPerLightCount, depthSliceInShader, _viewStates);
        _shader.SetView(eye, ambient, view.DepthSlice, lights, time);
        _material.Shader = _shader.Shader;
        _program = _shader;
        _view = (eye, ambient, view.DepthSlice, lights, time);
        _viewSet.Clear();
        _viewSet.Add(_shader);
        _warming = variant is not null;
        _surface = null; // the surface settings belong to the variant: set them again for each view
        var opaque = _order.Opaque;
        // Where the shader drops what lies outside the camera's slice, the laid depth would not.
        if (_settings.DepthPrepass && variant is null && !depthSliceInShader) _prepass.Lay(opaque, view.View * view.FullDepthProjection, _meshes);
        else _prepass.LayNone();
        for (var i = 0; i < opaque.Count; i++) DrawRenderer(opaque[i].Renderer);
        var transparent = _order.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i].Renderer);
        }
    }

    private unsafe void DrawRenderer(MeshRenderer renderer)
    {
        var parts = _meshes.Get(renderer.Mesh!);
        if (parts.Count == 0) return;
        var material = renderer.SharedMaterial!;
        var state = SurfaceState.Of(renderer.Mesh!, material);
        var shader = _shaders.ProgramFor(_shader!, state, forAView: !_warming);
        if (!ReferenceEquals(shader, _program))
        {
            if (!_viewSet.Contains(shader))
            {
                shader.SetView(_view.Eye, _view.Ambient, _view.Slice, _view.Lights, _view.Time);
                _viewSet.Add(shader);
            }
            _material.Shader = shader.Shader;
            _program = shader;
            _surface = null;
        }
        // Renderers sharing a material one after another need its settings sent once.
        if (!ReferenceEquals(material, _surface))
        {
            var c = material.Color;
            var e = material.Emission;
            shader.SetSurface(new Vector4(c.R, c.G, c.B, c.A), new Vector3(e.R, e.G, e.B), material.Glossiness, material.TextureOffset, material.TextureScale);
            _material.Maps[0].Texture = material.Texture is null ? _white : _textures.GetForSurface(material.Texture);
            _material.Maps[0].Color = shader.IsLit ? Raylib_cs.Color.White : c.ToRaylib();
            _surface = material;
        }
        shader.Drew(state);

        var model = renderer.Transform.LocalToWorld;
        // A mirroring transform turns the faces' winding round, so the front faces would be culled.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        var transform = Matrix4x4.Transpose(model);
        for (var i = 0; i < parts.Count; i++)
        {
            Raylib.DrawMesh(parts[i], _material, transform);
            TrianglesDrawn += parts[i].TriangleCount;
        }
        if (mirrored) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public unsafe void Dispose()
    {
        _shaders.Dispose();
        _warmSurfaces.Dispose();
        _prepass.Dispose();
        Raylib.UnloadTexture(_white);
        // The material's maps belong to it alone; its shader and textures are released by their owners.
        Raylib.MemFree(_material.Maps);
    }
}
