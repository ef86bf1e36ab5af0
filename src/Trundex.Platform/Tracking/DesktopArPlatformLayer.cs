namespace Trundex.Platform.Tracking;

/// <summary>
/// The desktop's platform layer. Its camera and tracking are simulated: for now it records what it
/// is asked (the camera, tracking started, the torch) and gives a fixed light estimate; the
/// simulated room fills these in later.
/// </summary>
public sealed class DesktopArPlatformLayer : IArPlatformLayer
{
    public string Name => "Desktop";

    public ArTrackingSettings? Settings { get; private set; }

    public bool IsMarkerlessTracking { get; private set; }

    public bool TorchOn { get; private set; }

    /// <summary>The intensity the light estimate reports.</summary>
    public float LightIntensity { get; set; } = 1f;

    public bool Initialise(ArTrackingSettings settings)
    {
        if (settings.CameraIndex < 0) return false;
        Settings = settings;
        IsMarkerlessTracking = false;
        return true;
    }

    public bool StartMarkerlessTracking()
    {
        if (Settings is null) return false;
        IsMarkerlessTracking = true;
        return true;
    }

    public void SetTorch(bool on) => TorchOn = on;

    public bool GetLightEstimate(ref float intensity)
    {
        if (Settings is null) return false;
        intensity = LightIntensity;
        return true;
    }
}
