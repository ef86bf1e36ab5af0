using Trundex.Engine.Core;
using Trundex.Platform.Tracking;

namespace Trundex.App.Ar;

/// <summary>The tracking listener on the markerless parent: holds the latest state code and active flag the tracker reported.</summary>
public sealed class MarkerlessTracking : Component, IArTrackingListener
{
    public int lastState = -1;
    public bool isActive;

    public void UpdateTracking(int state) => lastState = state;

    public int GetTrackingState() => lastState;

    public void SetActive(bool active) => isActive = active;

    public bool GetActive() => isActive;
}
