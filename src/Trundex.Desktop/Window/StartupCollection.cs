namespace Trundex.Desktop.Window;

/// <summary>
/// One full, compacting garbage collection a while after the first frame, when the start-up is
/// over: making the runtime, the first scene, the content and the font leaves several times their
/// size in garbage, which the collector would otherwise keep committed for the whole run. It pauses
/// one frame for a few milliseconds.
/// </summary>
public sealed class StartupCollection(TimeSpan delay, Action collect)
{
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromSeconds(1);

    private TimeSpan? _firstFrame;

    public StartupCollection() : this(DefaultDelay, static () => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true)) { }

    public bool Done { get; private set; }

    /// <summary>Call after each frame shown, with the loop's clock.</summary>
    public void AfterFrame(TimeSpan now)
    {
        if (Done) return;
        _firstFrame ??= now;
        if (now - _firstFrame.Value < delay) return;
        Done = true;
        collect();
    }
}
