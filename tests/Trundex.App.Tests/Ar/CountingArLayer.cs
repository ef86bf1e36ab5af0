using Trundex.Platform.Tracking;

namespace Trundex.App.Tests.Ar;

/// <summary>A platform layer that counts tracking starts and looks at the view, and gives a light estimate a test sets (none while it is null).</summary>
public sealed class CountingArLayer : IArPlatformLayer
{
    public string Name => "Counting";

    public int Starts { get; private set; }

    public float? Estimate { get; set; }

    public bool TorchOn { get; private set; }

    public bool Initialise(ArTrackingSettings settings) => true;

    public bool StartMarkerlessTracking()
    {
        Starts++;
        return true;
    }

    public void Advance(float deltaSeconds) { }

    public int Looks { get; private set; }

    public ArCameraView Look()
    {
        Looks++;
        return ArCameraView.Blind;
    }

    public void SetTorch(bool on) => TorchOn = on;

    public bool GetLightEstimate(ref float intensity)
    {
        if (Estimate is not { } e) return false;
        intensity = e;
        return true;
    }
}
