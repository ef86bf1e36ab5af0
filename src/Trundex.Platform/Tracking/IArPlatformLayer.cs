namespace Trundex.Platform.Tracking;

/// <summary>
/// The tracker's window on the device: camera, tracking and torch. The tracker does all its
/// platform work through the one layer installed at start-up.
/// </summary>
public interface IArPlatformLayer
{
    string Name { get; }

    /// <summary>Opens the camera and prepares tracking; false when the settings cannot be met.</summary>
    bool Initialise(ArTrackingSettings settings);

    /// <summary>Starts (or restarts) surface tracking; false when the camera is not ready.</summary>
    bool StartMarkerlessTracking();

    void SetTorch(bool on);

    /// <summary>Writes the scene's light intensity (1 is neutral) and gives true, or leaves it and gives false when there is no estimate.</summary>
    bool GetLightEstimate(ref float intensity);
}
