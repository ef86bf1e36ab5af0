namespace Trundex.Platform.Tracking;

/// <summary>Told, on the main thread, when the tracker's state changes.</summary>
public interface IArTrackingListener
{
    void OnTrackingStateChanged(ArTrackingState state);
}
