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

    /// <summary>
    /// Sizes the shader variant for every light of the scene, with places for the switched-off ones,
    /// so that switching a lamp, the torch or the brake lamps needs no new variant and compiles
    /// nothing in that frame. Off by default: on a software renderer the loop over the lights on
    /// that this needs makes every frame about 1.7 times as dear as the variant for the lights on
    /// now, while a new variant costs one frame once (and less where the driver keeps its shader cache).
    /// </summary>
    public bool RoomForSwitchedOffLights { get; set; }
}
