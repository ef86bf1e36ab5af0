using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;

namespace Trundex.App.Ar;

/// <summary>Sets the brightness of the light on its object from the tracker's estimate of the room's light.</summary>
public sealed class EnvironmentalLight : Component
{
    private float intensity = 1.0f;
    public float baseIntensityLight = 0.5f;

    /// <summary>The latest light estimate taken from the tracker.</summary>
    public float Estimate => intensity;

    public override void Update()
    {
        ArTracker.Instance(Runtime).GetLightEstimate(ref intensity);
        var light = GetComponent<Light>() ?? throw new InvalidOperationException("EnvironmentalLight: its object carries no light.");
        light.Intensity = baseIntensityLight + intensity;
    }
}
