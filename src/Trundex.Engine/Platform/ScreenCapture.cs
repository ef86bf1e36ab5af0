namespace Trundex.Engine.Platform;

/// <summary>
/// Screen captures asked for during a frame. The host takes them at the end of that frame, after
/// everything (UI included) has been drawn, writes the files and reports back on the main thread.
/// A host that cannot read the screen (the headless one) fails them with a reason.
/// </summary>
public sealed class ScreenCapture
{
    private readonly List<ScreenCaptureRequest> _pending = new();

    public int PendingCount => _pending.Count;

    /// <summary>True when the host reads finished frames back (a window); the headless host does not.</summary>
    public bool ReadsBack { get; set; }

    /// <summary>Takes every finished frame while it is set (the screen recorder); null when nothing records.</summary>
    public IScreenFrameSink? Sink { get; set; }

    public void Request(string path, Action<string?>? completed = null) => _pending.Add(new ScreenCaptureRequest(path, completed));

    /// <summary>Hands the host this frame's requests and forgets them.</summary>
    public bool TryTakeAll(List<ScreenCaptureRequest> into)
    {
        if (_pending.Count == 0) return false;
        into.AddRange(_pending);
        _pending.Clear();
        return true;
    }
}
