using System.Runtime;

namespace Trundex.Desktop.Window;

/// <summary>
/// One full, compacting garbage collection a while after the first frame, and again a while after
/// each scene change: making the runtime, the first scene, the content and the font leaves several
/// times their size in garbage, and so does every scene load (the opening's loading screen builds
/// every scene aside to warm them), which the collector would otherwise keep committed for the
/// whole run. Each pauses one frame for a few milliseconds, a second after the scene has settled.
/// A collection that could not compact (work still under way on other threads held arrays pinned
/// in the middle of the large-object heap, which then keeps tens of megabytes free but committed)
/// is tried again a delay later, a few times at most.
/// </summary>
public sealed class SceneChangeCollection(TimeSpan delay, Func<bool> collect)
{
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromSeconds(1);

    /// <summary>Collections after one scene change, the first included, when they keep finding the heap held.</summary>
    public const int MaxTries = 3;

    /// <summary>Free space left in the large-object heap that makes a collection count as held.</summary>
    private const long HeldFreeBytes = 8L << 20;

    private TimeSpan _due;
    private int? _sceneLoads;
    private int _tries;

    public SceneChangeCollection() : this(DefaultDelay, CollectAll) { }

    /// <summary>True when no collection is waiting: the last scene change has been collected after.</summary>
    public bool Done { get; private set; }

    /// <summary>Call after each frame shown, with the loop's clock and the scenes loaded so far.</summary>
    public void AfterFrame(TimeSpan now, int sceneLoads = 0)
    {
        if (_sceneLoads != sceneLoads)
        {
            // The first frame, or the first one of a new scene: the collection waits a delay from here.
            _sceneLoads = sceneLoads;
            _due = now + delay;
            _tries = 0;
            Done = false;
        }
        if (Done || now < _due) return;
        _tries++;
        Done = collect() || _tries >= MaxTries;
        _due = now + delay;
    }

    /// <summary>Collects everything, the large-object heap compacted; false when that heap was left with much free space.</summary>
    private static bool CollectAll()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var large = GC.GetGCMemoryInfo(GCKind.Any).GenerationInfo[3];
        return large.FragmentationAfterBytes < HeldFreeBytes;
    }
}
