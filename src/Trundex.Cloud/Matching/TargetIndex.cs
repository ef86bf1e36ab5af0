using OpenCvSharp;

namespace Trundex.Cloud.Matching;

/// <summary>
/// All targets' features in an LSH index. A query gathers votes through the index, then checks
/// only the few targets with the most votes geometrically. Safe for concurrent queries and changes.
/// </summary>
public sealed class TargetIndex : IDisposable
{
    public const int Tables = 8;
    public const int KeyBits = 16;
    public const int Seed = 20260627;
    public const int MaxVoteDistance = 64;
    public const double VoteRatio = 0.8;
    public const int Shortlist = 5;
    public const int MinVotes = 3;

    private readonly ReaderWriterLockSlim _lock = new();
    private readonly Dictionary<string, int> _slotById = new();
    private readonly List<IndexedTarget?> _slots = new();
    private LshIndex _lsh = new(Tables, KeyBits, Seed);
    private int _liveDescriptors;

    /// <summary>The database's change number this index is up to date with.</summary>
    public long Version { get; private set; }

    public int Count
    {
        get { _lock.EnterReadLock(); try { return _slotById.Count; } finally { _lock.ExitReadLock(); } }
    }

    public bool Contains(string id)
    {
        _lock.EnterReadLock();
        try { return _slotById.ContainsKey(id); }
        finally { _lock.ExitReadLock(); }
    }

    /// <summary>Applies changes in order; an add of a target already held or a remove of one not held does nothing.</summary>
    public void Apply(IEnumerable<IndexedTarget> adds, IEnumerable<string> removes, long version)
    {
        _lock.EnterWriteLock();
        try
        {
            foreach (var id in removes) RemoveLocked(id);
            foreach (var t in adds) AddLocked(t);
            if (version > Version) Version = version;
            if (_lsh.Count > 1024 && _liveDescriptors < _lsh.Count / 2) RebuildLocked();
        }
        finally { _lock.ExitWriteLock(); }
    }

    public Recognition? Recognise(FeatureSet frame)
    {
        if (frame.Count == 0) return null;
        var query = Hamming.ToWords(frame.Descriptors);
        List<IndexedTarget> candidates;
        _lock.EnterReadLock();
        try
        {
            var votes = new Dictionary<int, int>();
            _lsh.Vote(query, slot => _slots[slot] is not null, MaxVoteDistance, VoteRatio, votes);
            candidates = votes.Where(v => v.Value >= MinVotes)
                .OrderByDescending(v => v.Value).ThenBy(v => v.Key).Take(Shortlist)
                .Select(v => _slots[v.Key]!).ToList();
        }
        finally { _lock.ExitReadLock(); }
        if (candidates.Count == 0) return null;

        using var frameDescriptors = Mat.FromPixelData(frame.Count, FeatureSet.DescriptorBytes, MatType.CV_8UC1, frame.Descriptors, 0);
        Recognition? best = null;
        foreach (var c in candidates)
        {
            var r = GeometricCheck.Check(c, frame, frameDescriptors);
            if (r is not null && (best is null || r.Inliers > best.Inliers)) best = r;
        }
        return best;
    }

    private void AddLocked(IndexedTarget t)
    {
        if (_slotById.ContainsKey(t.Id)) return;
        var slot = _slots.Count;
        _slots.Add(t);
        _slotById[t.Id] = slot;
        _lsh.Add(slot, Hamming.ToWords(t.Features.Descriptors));
        _liveDescriptors += t.Features.Count;
    }

    private void RemoveLocked(string id)
    {
        if (!_slotById.Remove(id, out var slot)) return;
        _liveDescriptors -= _slots[slot]!.Features.Count;
        _slots[slot] = null;
    }

    // Removed targets' descriptors stay in the hash tables until more than half are dead.
    private void RebuildLocked()
    {
        var live = _slots.Where(s => s is not null).Cast<IndexedTarget>().ToList();
        _slots.Clear();
        _slotById.Clear();
        _lsh = new LshIndex(Tables, KeyBits, Seed);
        _liveDescriptors = 0;
        foreach (var t in live) AddLocked(t);
    }

    public void Dispose() => _lock.Dispose();
}
