using Trundex.Platform.Tracking;

namespace Trundex.Platform.Tests.Tracking;

public sealed class RecordingTrackingListener : IArTrackingListener
{
    public List<ArTrackingState> States { get; } = new();

    public bool Throws { get; init; }

    public void OnTrackingStateChanged(ArTrackingState state)
    {
        States.Add(state);
        if (Throws) throw new InvalidOperationException("listener broke");
    }
}
