using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The AR component each AR scene carries, on the camera object. Its load step, when it is created,
/// sets up camera and tracking with the scene's settings (the fields below) through the tracker and
/// logs the outcome; while it is enabled it hands the tracker each frame's camera frame in the
/// frame's device stage, after the phone has moved and before any fixed step.
/// </summary>
public class ArComponent : Component, IDeviceStage
{
    public ArTrackingMode trackingMode = ArTrackingMode.Markerless;
    public int maxTargets = 1;
    public SceneObject? markerlessParent;
    public int cameraIndex;

    public ArTrackingSettings TrackingSettings => new(trackingMode, maxTargets, markerlessParent, cameraIndex) { CameraObject = Object };

    protected override void OnCreated()
    {
        var tracker = ArTracker.Instance(Runtime);
        var settings = TrackingSettings;
        var parent = markerlessParent is null ? "none" : $"'{markerlessParent.Name}'";
        if (tracker.TryInitialise(settings, out var problem))
            Runtime.Log.Info($"{GetType().Name}: tracking set up through the {tracker.PlatformLayer!.Name} platform layer (mode {settings.Mode}, up to {settings.MaxTargets} targets, camera {settings.CameraIndex}, markerless parent {parent}).");
        else
            Runtime.Log.Error($"{GetType().Name}: tracking could not be set up: {problem}.");
    }

    protected override void OnEnabled() => Runtime.Devices.Add(this, DeviceStageOrder.Camera);

    protected override void OnDisabled() => Runtime.Devices.Remove(this);

    void IDeviceStage.RunDeviceStage(float deltaSeconds)
    {
        if (!IsRunning) return;
        var tracker = ArTracker.Instance(Runtime);
        if (tracker.Settings?.CameraObject == Object) tracker.Advance(deltaSeconds);
    }
}
