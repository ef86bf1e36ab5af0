using Trundex.Engine.Core;
using Trundex.Platform.Tracking;

namespace Trundex.Platform.Tests.Tracking;

/// <summary>A listener that records every state code and active flag it is told, in order.</summary>
public sealed class RecordingTrackingListener : Component, IArTrackingListener
{
    public List<int> Codes { get; } = new();

    public List<bool> Flags { get; } = new();

    public bool Throws { get; init; }

    public void UpdateTracking(int state)
    {
        Codes.Add(state);
        if (Throws) throw new InvalidOperationException("listener broke");
    }

    public void SetActive(bool active) => Flags.Add(active);
}
