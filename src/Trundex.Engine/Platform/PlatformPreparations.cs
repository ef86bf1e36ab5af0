namespace Trundex.Engine.Platform;

/// <summary>
/// Platform work that the next frame is waiting for (a video being opened, a picture still being
/// decoded). A host that runs on game time of its own, such as a script, holds its clock while
/// <see cref="IsWaiting"/> is true, so that it meets the finished work at the same game time on any
/// machine. A window running on real time ignores it. One per runtime, registered by the app's root.
/// </summary>
public sealed class PlatformPreparations
{
    private readonly List<IPlatformPreparation> _pending = new();

    /// <summary>True while any registered preparation is not finished. Main thread.</summary>
    public bool IsWaiting
    {
        get
        {
            foreach (var preparation in _pending)
                if (preparation.IsWaiting) return true;
            return false;
        }
    }

    public void Add(IPlatformPreparation preparation)
    {
        if (!_pending.Contains(preparation)) _pending.Add(preparation);
    }

    public void Remove(IPlatformPreparation preparation) => _pending.Remove(preparation);
}
