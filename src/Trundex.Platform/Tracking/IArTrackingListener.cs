namespace Trundex.Platform.Tracking;

/// <summary>
/// Told, on the main thread, each time the markerless tracking state code changes: first the code,
/// then whether the tracker is active (true exactly when the code is <see cref="ArTrackingCode.Tracking"/>).
/// </summary>
public interface IArTrackingListener
{
    void UpdateTracking(int state);

    void SetActive(bool active);
}
