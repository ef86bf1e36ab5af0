using System.Runtime.InteropServices;

namespace Trundex.Cloud.Matching;

/// <summary>
/// All targets' features in an LSH index. A query's descriptors vote through the index for the
/// targets of their nearest neighbours; only the few targets with the most votes are checked, on
/// the geometry of the voting pairs. Safe for concurrent queries and changes.
/// </summary>
public sealed class TargetIndex : IDisposable
{
    public const int Tables = 6;
    public const int KeyBits = 20;
    public const int Seed = 20260627;
    public const int MaxVoteDistance = 64;
    public const double VoteRatio = 0.95;
    public const int Shortlist = 8;
    public const int MinVotes = 3;

    /// <summary>How many of the leading candidates are matched against all the frame's features when none is confirmed by its votes.</summary>
    public int FullChecks { get; set; } = 3;

    /// <summary>Buckets holding more than this many times the mean are passed over in a query.</summary>
    public int CrowdedTimesMean { get; set; } = 32;

    /// <summary>How many parts of a frame's features are looked up side by side.</summary>
    public int VoteParts { get; set; } = Math.Min(4, Environment.ProcessorCount);

    private readonly ReaderWriterLockSlim _lock = new();
    private readonly Dictionary<string, int> _slotById = new();
    private readonly List<IndexedTarget?> _slots = new();
    private bool[] _live = new bool[64];
    private readonly int _tables;
    private readonly int _keyBits;
    private LshIndex _lsh;

    public TargetIndex() : this(Tables, KeyBits) { }

    public TargetIndex(int tables, int keyBits)
    {
        _tables = tables;
        _keyBits = keyBits;
        _lsh = new LshIndex(tables, keyBits, Seed);
    }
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
            var list = adds.ToList();
            // Many at once (the start, a long gap between refreshes) are packed in one pass.
            var bulk = list.Count >= 64;
            if (bulk) _lsh.Reserve(_lsh.Count + list.Sum(t => t.Features.Count));
            foreach (var t in list) AddLocked(t, bulk);
            if (bulk) _lsh.Pack();
            if (version > Version) Version = version;
            if (_lsh.Count > 1024 && _liveDescriptors < _lsh.Count / 2) RebuildLocked();
        }
        finally { _lock.ExitWriteLock(); }
    }

    public Recognition? Recognise(FeatureSet frame)
    {
        if (frame.Count == 0) return null;
        var query = Hamming.ToWords(frame.Descriptors);
        List<(int Slot, IndexedTarget Target, List<LshIndex.Match> Pairs)> candidates;
        _lock.EnterReadLock();
        try
        {
            var votes = _lsh.Vote(query, _live, MaxVoteDistance, VoteRatio, CrowdedTimesMean, VoteParts);
            candidates = votes.GroupBy(v => v.Owner).Where(g => g.Count() >= MinVotes)
                .OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Take(Shortlist)
                .Select(g => (g.Key, _slots[g.Key]!, g.ToList())).ToList();
        }
        finally { _lock.ExitReadLock(); }

        Recognition? best = null;
        foreach (var (_, target, pairs) in candidates)
        {
            if (best is not null && pairs.Count < best.Inliers) break; // cannot beat it
            var r = GeometricCheck.Check(target, frame, pairs);
            if (r is not null && (best is null || r.Inliers > best.Inliers)) best = r;
        }
        if (best is not null || candidates.Count == 0) return best;

        // The index finds only some of the pairs; a view far off its target may leave too few of
        // them, so the leading candidates are matched once more against all the frame's features.
        using var frameDescriptors = OpenCvSharp.Mat.FromPixelData(frame.Count, FeatureSet.DescriptorBytes, OpenCvSharp.MatType.CV_8UC1, frame.Descriptors, 0);
        foreach (var (slot, target, _) in candidates.Take(FullChecks))
        {
            if (DescriptorsOf(slot, target) is not { } descriptors) continue; // removed meanwhile
            var r = GeometricCheck.Check(target, frame, frameDescriptors, descriptors);
            if (r is not null && (best is null || r.Inliers > best.Inliers)) best = r;
        }
        return best;
    }

    private byte[]? DescriptorsOf(int slot, IndexedTarget target)
    {
        _lock.EnterReadLock();
        try { return slot < _slots.Count && ReferenceEquals(_slots[slot], target) ? _lsh.DescriptorBytes(slot) : null; }
        finally { _lock.ExitReadLock(); }
    }

    // The index keeps a target's descriptors once, packed with all the others; the target it holds has its points only.
    private bool AddLocked(IndexedTarget t, bool bulk)
    {
        if (_slotById.ContainsKey(t.Id)) return false;
        var slot = _slots.Count;
        _slots.Add(t.Features.Descriptors.Length == 0 ? t : t with { Features = t.Features with { Descriptors = [] } });
        if (slot >= _live.Length) Array.Resize(ref _live, _live.Length * 2);
        _live[slot] = true;
        _slotById[t.Id] = slot;
        _lsh.Add(slot, MemoryMarshal.Cast<byte, ulong>(t.Features.Descriptors), bulk);
        _liveDescriptors += t.Features.Count;
        return true;
    }

    private void RemoveLocked(string id)
    {
        if (!_slotById.Remove(id, out var slot)) return;
        _liveDescriptors -= _slots[slot]!.Features.Count;
        _slots[slot] = null;
        _live[slot] = false;
    }

    // Removed targets' descriptors stay in the hash tables until more than half are dead.
    private void RebuildLocked()
    {
        var live = new List<IndexedTarget>();
        for (var slot = 0; slot < _slots.Count; slot++)
            if (_slots[slot] is { } t) live.Add(t with { Features = t.Features with { Descriptors = _lsh.DescriptorBytes(slot) } });
        _slots.Clear();
        _slotById.Clear();
        Array.Clear(_live);
        _lsh = new LshIndex(_tables, _keyBits, Seed);
        _lsh.Reserve(_liveDescriptors);
        _liveDescriptors = 0;
        foreach (var t in live) AddLocked(t, bulk: true);
        _lsh.Pack();
    }

    public void Dispose() => _lock.Dispose();
}
