namespace Trundex.Desktop.Rendering;

/// <summary>
/// The measures that spare a software renderer work; all are on by default. Each can be turned
/// off, to measure what it brings or to rule it out when hunting a drawing fault.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Leaves out meshes whose bounds lie outside the view.</summary>
    public bool CullByBounds { get; set; } = true;

    /// <summary>Draws opaque meshes nearest first (off: in scene order).</summary>
    public bool NearestFirst { get; set; } = true;

    /// <summary>A shader variant per mix of lights, so many of each kind (off: one shader looping over up to eight lights of any kind, counted at run time).</summary>
    public bool ShaderPerLightCount { get; set; } = true;

    /// <summary>Puts each camera in its depth slice through the GPU's depth range (off, or where it cannot be set: the shader drops what lies outside the slice).</summary>
    public bool DepthRange { get; set; } = true;

    /// <summary>Lays the depth of large, simple opaque surfaces before the colour pass, so that what they hide is never shaded.</summary>
    public bool DepthPrepass { get; set; } = true;
}
