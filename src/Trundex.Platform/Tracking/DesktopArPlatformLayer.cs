using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The desktop's platform layer. The camera is simulated: the scene's camera object carries a
/// <see cref="HandheldPhone"/> that walks through a <see cref="SimulatedRoom"/>; surfaces are found
/// and tracked from that phone's view, the light estimate comes from the brightness of its
/// pictures, and the torch is a light on the phone. Without a phone the camera sees no surface and
/// gives the fixed estimate <see cref="LightIntensity"/>.
/// </summary>
public sealed class DesktopArPlatformLayer : IArPlatformLayer
{
    private Light? _torch;

    public string Name => "Desktop";

    public ArTrackingSettings? Settings { get; private set; }

    public bool IsMarkerlessTracking { get; private set; }

    public bool TorchOn { get; private set; }

    /// <summary>The light estimate of a camera that looks into no simulated room (1 is neutral).</summary>
    public float LightIntensity { get; set; } = 1f;

    /// <summary>The camera of the current scene; null when the scene has no phone in a room.</summary>
    public SimulatedCamera? Camera { get; private set; }

    /// <summary>The room's pictures in pixels as the camera films them, for recognition; null when the scene's room has none.</summary>
    public IPictureSource? PictureSource { get; private set; }

    /// <summary>Where the pictures come from: the simulated room's camera while there is one.</summary>
    public ICameraSource? Source => Camera;

    /// <summary>The latest frame the source gave; null before the first one.</summary>
    public CameraFrame? LatestFrame { get; private set; }

    private int _frames;

    /// <summary>Makes the camera of a room with pictures; unset, its frames are composed on the CPU. A window sets it to draw them itself.</summary>
    public Func<SimulatedRoom, IPictureSource>? RoomCamera { get; set; }

    public bool Initialise(ArTrackingSettings settings)
    {
        if (settings.CameraIndex < 0) return false;
        Settings = settings;
        IsMarkerlessTracking = false;
        Camera = null;
        PictureSource = null;
        LatestFrame = null;
        _torch = null;
        var cameraObject = settings.CameraObject;
        var phone = cameraObject?.GetComponent<HandheldPhone>();
        if (cameraObject is not null && phone?.room is { } room)
        {
            var lens = cameraObject.GetComponent<Camera>();
            var screen = cameraObject.Runtime.Screen;
            Camera = new SimulatedCamera(cameraObject.Transform, room,
                () => lens?.FieldOfView ?? 60f,
                () => screen.Height > 0 ? (float)screen.Width / screen.Height : 1f,
                cameraObject.Runtime.Log);
            _torch = phone.torch;
            if (room.Pictures.Count > 0) PictureSource = RoomCamera?.Invoke(room) ?? new RoomPictureSource(room);
        }
        SetTorch(TorchOn);
        return true;
    }

    public bool StartMarkerlessTracking()
    {
        if (Settings is null) return false;
        IsMarkerlessTracking = true;
        return true;
    }

    public void Advance(float deltaSeconds)
    {
        if (Source is { } source && source.TryTakeFrame(deltaSeconds, ++_frames, out var frame)) LatestFrame = frame;
    }

    public ArCameraView Look() => Camera?.Look() ?? ArCameraView.Blind;

    public void SetTorch(bool on)
    {
        TorchOn = on;
        if (_torch is not null && !_torch.IsDestroyed) _torch.Enabled = on;
    }

    public bool GetLightEstimate(ref float intensity)
    {
        if (Settings is null) return false;
        if (Camera is null)
        {
            intensity = LightIntensity;
            return true;
        }
        if (!Camera.HasPicture) return false;
        intensity = Camera.Brightness / SimulatedCamera.NeutralBrightness;
        return true;
    }
}
