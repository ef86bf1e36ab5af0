using System.Numerics;
using Raylib_cs;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// One compiled variant of the lighting shader (for one mix of lights, or the program of unlit
/// surfaces or of the scan) and the places of its settings. A lit variant answers for the shared
/// unlit and scan programs too: what it has drawn in a state of theirs is what they have drawn.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _baseColor, _emission, _glossiness, _uvOffset, _uvScale, _scanTime;
    private readonly int _ambient, _viewPosition, _depthSlice;
    private readonly int _lightCount, _lightKind, _lightPosition, _lightDirection, _lightColor, _lightRange, _lightSpotCos;

    // The view's lights laid out for this variant's places when it has more of a kind than the view.
    private readonly int[] _kinds;
    private readonly Vector3[] _positions, _directions, _colors;
    private readonly float[] _ranges;
    private readonly Vector2[] _spotCosines;

    /// <summary>The program of another path, if it has been made (no making here: asking must not compile).</summary>
    private readonly Func<SurfacePath, bool, LitShader?>? _madePath;

    /// <param name="lights">The lights of each kind, or null for a loop over up to eight, counted at run time (ignored for the other paths).</param>
    /// <param name="madePath">For a lit variant: the shared program of a path and slicing, when made.</param>
    public LitShader(LightMix? lights, bool depthSliceInShader, SurfacePath path = SurfacePath.Lit, Func<SurfacePath, bool, LitShader?>? madePath = null)
    {
        Path = path;
        if (path != SurfacePath.Lit) lights = new LightMix(0, 0, 0);
        _madePath = madePath;
        Mix = lights;
        DepthSliceInShader = depthSliceInShader;
        LightCount = lights?.Count ?? LightSet.MaxLights;
        var places = Math.Max(1, LightCount);
        (_kinds, _positions, _directions, _colors, _ranges, _spotCosines) = (new int[places], new Vector3[places], new Vector3[places], new Vector3[places], new float[places], new Vector2[places]);
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentFor(path, lights, depthSliceInShader));
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _glossiness = Location("glossiness");
        _uvOffset = Location("uvOffset");
        _uvScale = Location("uvScale");
        _scanTime = Location("scanTime");
        _ambient = Location("ambient");
        _viewPosition = Location("viewPosition");
        _depthSlice = Location("depthSlice");
        _lightCount = Location("lightCount");
        _lightKind = Location("lightKind");
        _lightPosition = Location("lightPosition");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _lightRange = Location("lightRange");
        _lightSpotCos = Location("lightSpotCos");
    }

    public Shader Shader { get; }

    public SurfacePath Path { get; }

    /// <summary>The mix this variant is made for; null for the one that counts its lights at run time (none for the unlit and scan programs).</summary>
    public LightMix? Mix { get; }

    public bool DepthSliceInShader { get; }

    private readonly List<int> _statesDrawn = new();

    /// <summary>Notes a drawing state (see the renderer's states) this program has drawn in: the driver has made its code for it.</summary>
    public void Drew(int state)
    {
        if (!_statesDrawn.Contains(state)) _statesDrawn.Add(state);
    }

    /// <summary>Whether this variant, or for a state of another path the program of that path, has drawn in the state.</summary>
    public bool HasDrawn(int state)
    {
        var path = SurfaceState.PathOf(state);
        if (path == Path || _madePath is null) return _statesDrawn.Contains(state);
        return _madePath(path, DepthSliceInShader) is { } other && (!other.IsLit || other._statesDrawn.Contains(state));
    }

    /// <summary>True when this variant has drawn in every one of these states, so drawing them again compiles nothing.</summary>
    public bool HasDrawnAll(List<int> states)
    {
        if (!IsLit) return true;
        for (var i = 0; i < states.Count; i++)
            if (!HasDrawn(states[i])) return false;
        return true;
    }

    /// <summary>The lights this variant draws (at most, for the one that counts them at run time).</summary>
    public int LightCount { get; }

    /// <summary>False when the shader failed and the library's plain one stands in.</summary>
    public bool IsLit { get; }

    private int Location(string name) => IsLit ? Raylib.GetShaderLocation(Shader, name) : -1;

    /// <summary>Sets what holds for a whole view: its first <see cref="LightCount"/> lights at most, and the game time the scan moves by.</summary>
    public void SetView(Vector3 viewPosition, Vector3 ambient, Vector2 depthSlice, LightSet lights, float time)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _scanTime, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _depthSlice, depthSlice, ShaderUniformDataType.Vec2);
        if (Path != SurfacePath.Lit) return;
        if (Mix is { } mix && mix != lights.Mix)
        {
            SetPadded(mix, lights);
            return;
        }
        var count = Math.Min(LightCount, lights.Count);
        if (_lightCount >= 0) Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        SetLights(lights.Kinds, lights.Positions, lights.Directions, lights.Colors, lights.Ranges, lights.SpotCosines, count);
    }

    /// <summary>
    /// The view's lights in the places of a variant with as many or more of each kind: each kind's
    /// block holds the view's lights of that kind, then dark ones (no colour, no reach), which add nothing.
    /// Lights of a kind beyond the variant's places are left out: only a warming draw, which is never
    /// seen, asks a variant to draw a view it has no room for.
    /// </summary>
    private void SetPadded(LightMix mix, LightSet lights)
    {
        var from = 0;
        var to = 0;
        Block(mix.Directional, lights.Mix.Directional, 0);
        Block(mix.Point, lights.Mix.Point, 1);
        Block(mix.Spot, lights.Mix.Spot, 2);
        if (to > 0) SetLights(_kinds, _positions, _directions, _colors, _ranges, _spotCosines, to);

        void Block(int places, int used, int kind)
        {
            for (var i = 0; i < places; i++, to++)
            {
                if (i < used)
                {
                    _kinds[to] = lights.Kinds[from];
                    _positions[to] = lights.Positions[from];
                    _directions[to] = lights.Directions[from];
                    _colors[to] = lights.Colors[from];
                    _ranges[to] = lights.Ranges[from];
                    _spotCosines[to] = lights.SpotCosines[from];
                    from++;
                    continue;
                }
                _kinds[to] = kind;
                _positions[to] = Vector3.Zero;
                _directions[to] = -Engine.Core.Axis.Y;
                _colors[to] = Vector3.Zero;
                _ranges[to] = 1e-3f;
                _spotCosines[to] = new Vector2(0.5f, 0.6f);
            }
            if (used > places) from += used - places;
        }
    }

    private void SetLights(int[] kinds, Vector3[] positions, Vector3[] directions, Vector3[] colors, float[] ranges, Vector2[] spotCosines, int count)
    {
        Raylib.SetShaderValueV(Shader, _lightKind, kinds, ShaderUniformDataType.Int, count);
        Raylib.SetShaderValueV(Shader, _lightPosition, positions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightDirection, directions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightRange, ranges, ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV(Shader, _lightSpotCos, spotCosines, ShaderUniformDataType.Vec2, count);
    }

    public void SetSurface(Vector4 color, Vector3 emission, float glossiness, Vector2 uvOffset, Vector2 uvScale)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _baseColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        if (_glossiness >= 0) Raylib.SetShaderValue(Shader, _glossiness, Math.Clamp(glossiness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}
