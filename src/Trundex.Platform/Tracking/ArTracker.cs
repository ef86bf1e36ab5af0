using Trundex.Engine.Logging;

namespace Trundex.Platform.Tracking;

/// <summary>
/// The AR tracker: one for the whole run (<see cref="Instance"/>), doing its platform work through
/// the platform layer installed once at start-up.
/// </summary>
public sealed class ArTracker
{
    private readonly Log _log;
    private readonly List<IArTrackingListener> _listeners = new();

    private ArTracker(Log log) => _log = log;

    /// <summary>The run's tracker: always the same one for a runtime.</summary>
    public static ArTracker Instance(Engine.Core.Runtime runtime) => runtime.Services.GetOrAdd(() => new ArTracker(runtime.Log));

    public IArPlatformLayer? PlatformLayer { get; private set; }

    public ArTrackingSettings? Settings { get; private set; }

    public ArTrackingState State { get; private set; } = ArTrackingState.NotInitialised;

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
        ChangeState(ArTrackingState.Ready);
        return true;
    }

    public bool StartMarkerlessTracking()
    {
        if (PlatformLayer is null || State == ArTrackingState.NotInitialised || !PlatformLayer.StartMarkerlessTracking()) return false;
        ChangeState(ArTrackingState.Tracking);
        return true;
    }

    public void SetTorch(bool on) => PlatformLayer?.SetTorch(on);

    public bool GetLightEstimate(ref float intensity) => PlatformLayer?.GetLightEstimate(ref intensity) ?? false;

    public void AddListener(IArTrackingListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IArTrackingListener listener) => _listeners.Remove(listener);

    private void ChangeState(ArTrackingState state)
    {
        if (State == state) return;
        State = state;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener.OnTrackingStateChanged(state); }
            catch (Exception fault) { _log.Fault($"{listener.GetType().Name} failed on the tracking state {state}", fault); }
        }
    }
}
