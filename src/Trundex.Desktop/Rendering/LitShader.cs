using System.Numerics;
using Raylib_cs;

namespace Trundex.Desktop.Rendering;

/// <summary>One compiled variant of the lighting shader (for one mix of lights) and the places of its settings.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _baseColor, _emission, _glossiness, _unlit, _uvOffset, _uvScale, _scanMode, _scanTime;
    private readonly int _ambient, _viewPosition, _depthSlice;
    private readonly int _lightCount, _lightKind, _lightPosition, _lightDirection, _lightColor, _lightRange, _lightSpotCos;

    /// <param name="lights">The lights of each kind, or null for a loop over up to eight, counted at run time.</param>
    public LitShader(LightMix? lights, bool depthSliceInShader)
    {
        LightCount = lights?.Count ?? LightSet.MaxLights;
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment(lights, depthSliceInShader));
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _glossiness = Location("glossiness");
        _unlit = Location("unlit");
        _uvOffset = Location("uvOffset");
        _uvScale = Location("uvScale");
        _scanMode = Location("scanMode");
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
        var count = Math.Min(LightCount, lights.Count);
        if (_lightCount >= 0) Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, _lightKind, lights.Kinds, ShaderUniformDataType.Int, count);
        Raylib.SetShaderValueV(Shader, _lightPosition, lights.Positions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightDirection, lights.Directions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightColor, lights.Colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _lightRange, lights.Ranges, ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV(Shader, _lightSpotCos, lights.SpotCosines, ShaderUniformDataType.Vec2, count);
    }

    /// <param name="scanMode">The material's "_ScanMode": 0 draws the surface, another value the scan.</param>
    public void SetSurface(Vector4 color, Vector3 emission, float glossiness, bool unlit, Vector2 uvOffset, Vector2 uvScale, int scanMode)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _scanMode, scanMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _baseColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _glossiness, Math.Clamp(glossiness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}
