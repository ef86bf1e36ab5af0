using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Timing;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Targets;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The AR tracker: one per runtime, made by the app's root and reached through
/// <see cref="Instance"/>, doing its platform work through the platform layer installed once at
/// start-up. Its look at the centre of the view is taken once a frame, in the device stage, and
/// kept for the frame (<see cref="View"/>): a restart of tracking later in the frame reuses it. In markerless mode it keeps the scene's markerless
/// parent on the surface that was at the centre of the view when tracking was (re)started, and on
/// every change of the tracking state code shows the parent's children at code 1, hides them
/// otherwise, and tells the listener.
/// </summary>
public sealed class ArTracker
{
    private readonly Log _log;
    private readonly Clock? _clock;
    private readonly List<IArTrackingListener> _listeners = new();
    private IArTrackingListener? _parentListener;
    private bool _anchorPending;
    private bool _missingParentReported;
    private ArCameraView _view = ArCameraView.Blind;
    private int _viewFrame = -1;

    /// <param name="clock">The runtime's clock: the look at the view is kept for the frame it was taken in.</param>
    /// <param name="imageTargets">The picture targets' list and recognition; without it the image-target operations refuse with a log line.</param>
    public ArTracker(Log log, Clock? clock = null, ImageTargetTracker? imageTargets = null)
    {
        _log = log;
        _clock = clock;
        ImageTargets = imageTargets;
    }

    /// <summary>The runtime's tracker: always the same one for a runtime (registered by the app's root).</summary>
    public static ArTracker Instance(Runtime runtime) => runtime.Services.Get<ArTracker>();

    public IArPlatformLayer? PlatformLayer { get; private set; }

    /// <summary>The picture targets: added, finished, removed at run time and recognised in the camera's frames.</summary>
    public ImageTargetTracker? ImageTargets { get; }

    public ArTrackingSettings? Settings { get; private set; }

    public ArTrackingState State { get; private set; } = ArTrackingState.NotInitialised;

    /// <summary>The latest tracking state code (<see cref="ArTrackingCode"/>); -1 before markerless tracking has run.</summary>
    public int TrackingCode { get; private set; } = ArTrackingCode.None;

    /// <summary>Where the markerless parent was last anchored, and on which surface; null before the first anchoring.</summary>
    public (Vector3 Point, string Surface)? Anchor { get; private set; }

    /// <summary>Installs the layer; the first one stays, a later one is refused with a log line.</summary>
    public bool SetPlatformLayer(IArPlatformLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (PlatformLayer is not null)
        {
            _log.Warning($"ArTracker: the {PlatformLayer.Name} platform layer is installed already; the {layer.Name} layer is refused.");
            return false;
        }
        PlatformLayer = layer;
        return true;
    }

    /// <summary>Sets up camera and tracking with a scene's settings; false with the reason when it cannot.</summary>
    public bool TryInitialise(ArTrackingSettings settings, out string problem)
    {
        problem = "";
        if (PlatformLayer is null) problem = "no platform layer is installed";
        else if (settings.MaxTargets < 1) problem = $"at least one target must be tracked (max targets {settings.MaxTargets})";
        else if (!PlatformLayer.Initialise(settings)) problem = $"the {PlatformLayer.Name} platform layer cannot use camera {settings.CameraIndex}";
        if (problem.Length > 0) return false;

        Settings = settings;
        State = ArTrackingState.Ready;
        TrackingCode = ArTrackingCode.None;
        Anchor = null;
        _anchorPending = false;
        _missingParentReported = false;
        _viewFrame = -1;
        _parentListener = settings.MarkerlessParent?.GetComponent<IArTrackingListener>();
        if (ImageTargets is not null) ImageTargets.SceneSource = PlatformLayer!.PictureSource;
        return true;
    }

    /// <summary>Starts, or starts again from the current camera view, surface tracking, and puts the tracker in markerless mode.</summary>
    public bool StartMarkerlessTracking()
    {
        if (PlatformLayer is null || State == ArTrackingState.NotInitialised || !PlatformLayer.StartMarkerlessTracking()) return false;
        if (Settings!.MarkerlessParent is null && !_missingParentReported)
        {
            _missingParentReported = true;
            _log.Warning("ArTracker: markerless tracking has no markerless parent in this scene; nothing is kept on the surface.");
        }
        State = ArTrackingState.Tracking;
        _anchorPending = true;
        Follow(View);
        return true;
    }

    /// <summary>
    /// Takes in this frame's camera frame and looks at the centre of the view once; in markerless
    /// mode the state code follows what the camera sees. Called from the device stage.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (PlatformLayer is null || State == ArTrackingState.NotInitialised) return;
        PlatformLayer.Advance(deltaSeconds);
        TakeLook();
        if (State == ArTrackingState.Tracking) Follow(_view);
        AdvanceImageTargets();
    }

    /// <summary>The picture targets take the newest recognition and ask for a frame from where the camera is in this frame.</summary>
    private void AdvanceImageTargets()
    {
        if (ImageTargets is null) return;
        if (PlatformLayer is DesktopArPlatformLayer { LatestFrame: { } frame })
        {
            ImageTargets.Advance(new CameraPose(frame.Position, frame.Rotation, frame.Intrinsics.VerticalFieldOfViewDegrees, frame.Intrinsics.Aspect));
            return;
        }
        if (Settings?.CameraObject is { IsDestroyed: false } phone)
            ImageTargets.Advance(new CameraPose(phone.Transform.Position, phone.Transform.Rotation, phone.GetComponent<Camera>()?.FieldOfView ?? 60f));
    }

    /// <summary>What the camera sees at the centre of the view in this frame: looked at once a frame and kept for it.</summary>
    public ArCameraView View
    {
        get
        {
            if (PlatformLayer is null) return ArCameraView.Blind;
            if (_clock is null || _viewFrame != _clock.FrameCount) TakeLook();
            return _view;
        }
    }

    private void TakeLook()
    {
        _view = PlatformLayer!.Look();
        _viewFrame = _clock?.FrameCount ?? -1;
    }

    /// <summary>Makes the target's picture trackable with the object as its content; a path already known is not registered again.</summary>
    public bool AddImageTarget(ImageTargetBase target, SceneObject content)
    {
        if (ImageTargets is not null) return ImageTargets.Add(target, content);
        _log.Warning($"ArTracker: picture targets are not set up; the target on {content} is not added.");
        return false;
    }

    /// <summary>Targets added since the last call start being tracked.</summary>
    public void FinishAddImageTarget() => ImageTargets?.FinishAdding();

    public bool HasImageTarget(string path) => ImageTargets?.Has(path) ?? false;

    /// <summary>Stops tracking the picture, destroys the target's object (with its children) at once and forgets the path.</summary>
    public bool RemoveImageTarget(string path) => ImageTargets?.Remove(path) ?? false;

    public void SetTorch(bool on) => PlatformLayer?.SetTorch(on);

    public bool TorchOn => PlatformLayer?.TorchOn ?? false;

    public bool GetLightEstimate(ref float intensity) => PlatformLayer?.GetLightEstimate(ref intensity) ?? false;

    public void AddListener(IArTrackingListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IArTrackingListener listener) => _listeners.Remove(listener);

    private void Follow(in ArCameraView view)
    {
        var code = view.TooFast ? ArTrackingCode.TooFast : view.SurfaceAtCentre ? ArTrackingCode.Tracking : ArTrackingCode.Searching;
        if (code == ArTrackingCode.Tracking && _anchorPending)
        {
            _anchorPending = false;
            Anchor = (view.CentrePoint, view.SurfaceName ?? "");
            var parent = Settings?.MarkerlessParent;
            if (parent is not null && !parent.IsDestroyed)
            {
                parent.Transform.Position = view.CentrePoint;
                parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, view.HeadingDegrees * MathF.PI / 180f);
            }
        }
        if (code != TrackingCode) ChangeCode(code);
    }

    private void ChangeCode(int code)
    {
        TrackingCode = code;
        var parent = Settings?.MarkerlessParent;
        if (parent is not null && !parent.IsDestroyed)
        {
            var children = parent.Transform.Children;
            for (var i = 0; i < children.Count; i++) children[i].Object.SetActive(code == ArTrackingCode.Tracking);
        }
        if (_parentListener is not null) Tell(_parentListener, code);
        for (var i = 0; i < _listeners.Count; i++)
            if (_listeners[i] != _parentListener) Tell(_listeners[i], code);
    }

    private void Tell(IArTrackingListener listener, int code)
    {
        try
        {
            listener.UpdateTracking(code);
            listener.SetActive(code == ArTrackingCode.Tracking);
        }
        catch (Exception fault) { _log.Fault($"{listener.GetType().Name} failed on the tracking state {code}", fault); }
    }
}
