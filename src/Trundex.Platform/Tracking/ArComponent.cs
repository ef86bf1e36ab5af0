using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The AR component each AR scene carries, on the camera object. Its load step, when it is created,
/// sets up camera and tracking with the scene's settings (the fields below) through the tracker and
/// logs the outcome; every frame it hands the camera frame to the tracker.
/// </summary>
public class ArComponent : Component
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

    public override void Update()
    {
        var tracker = ArTracker.Instance(Runtime);
        if (tracker.Settings?.CameraObject == Object) tracker.Advance(Runtime.Clock.DeltaTime);
    }
}
