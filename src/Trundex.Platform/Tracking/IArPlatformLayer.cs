using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The tracker's window on the device: camera, surface finding, torch and light. The tracker does
/// all its platform work through the one layer installed at start-up.
/// </summary>
public interface IArPlatformLayer
{
    string Name { get; }

    /// <summary>Opens the camera and prepares tracking; false when the settings cannot be met.</summary>
    bool Initialise(ArTrackingSettings settings);

    /// <summary>Starts (or restarts) surface tracking; false when the camera is not ready.</summary>
    bool StartMarkerlessTracking();

    /// <summary>Takes in one camera frame: finds surfaces that have been in view long enough, watches the motion, measures the light.</summary>
    void Advance(float deltaSeconds);

    /// <summary>What the latest camera frame shows.</summary>
    ArCameraView Look();

    void SetTorch(bool on);

    bool TorchOn { get; }

    /// <summary>Writes the light estimate of the latest frames and gives true, or leaves it and gives false when there is no estimate.</summary>
    bool GetLightEstimate(ref float intensity);

    /// <summary>The camera's pixels for picture recognition, read on the recognition worker, as set up by the last <see cref="Initialise"/>; null when the camera films nothing.</summary>
    IPictureSource? PictureSource => null;
}
