namespace Trundex.Cloud.Matching;

/// <summary>
/// Locality-sensitive hashing over binary descriptors: each table keys a descriptor by a fixed
/// random choice of its bits, so near descriptors tend to share a bucket in at least one table and
/// a query only looks at the descriptors in its own buckets. Buckets are kept packed (one array
/// of ids per table, sorted by key, with an offset per key) and rebuilt as descriptors are added;
/// the descriptors added since the last packing are chained per bucket (a head per key, a link
/// per descriptor: four bytes each). Not thread-safe: its owner locks.
/// </summary>
public sealed class LshIndex
{
    private const int Bits = FeatureSet.DescriptorBytes * 8;
    private const int MinUnpacked = 50_000;
    private const int MinCrowded = 64;
    private readonly int[][] _positions;
    private readonly int _keyBits;
    private ulong[] _words = new ulong[1024 * Hamming.Words];
    private int[] _owners = new int[1024];
    private int[] _ownerStart = new int[64];
    private int[] _ownerCount = new int[64];
    private int _packed;
    private int[][] _offsets;
    private int[][] _ids;
    private readonly int[][] _recentHead;
    private int[][] _recentNext;

    public LshIndex(int tables, int keyBits, int seed)
    {
        if (tables < 1 || keyBits is < 1 or > 24) throw new ArgumentOutOfRangeException(nameof(keyBits));
        _keyBits = keyBits;
        var random = new Random(seed);
        _positions = new int[tables][];
        _offsets = new int[tables][];
        _ids = new int[tables][];
        _recentHead = new int[tables][];
        _recentNext = new int[tables][];
        for (var t = 0; t < tables; t++)
        {
            _positions[t] = Enumerable.Range(0, Bits).OrderBy(_ => random.Next()).Take(keyBits).ToArray();
            _offsets[t] = new int[(1 << keyBits) + 1];
            _ids[t] = [];
            _recentHead[t] = new int[1 << keyBits];
            Array.Fill(_recentHead[t], -1);
            _recentNext[t] = new int[1024];
        }
    }

    /// <summary>Descriptors held, removed owners' included until the owner rebuilds the index.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Adds an owner's descriptors. With <paramref name="bulk"/> they are only stored, and no query
    /// sees them until the caller calls <see cref="Pack"/>: many owners are added at once that way.
    /// </summary>
    public void Add(int owner, ReadOnlySpan<ulong> descriptors, bool bulk = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(owner);
        var n = descriptors.Length / Hamming.Words;
        EnsureCapacity(Count + n);
        if (owner >= _ownerStart.Length)
        {
            var size = Math.Max(owner + 1, _ownerStart.Length * 2);
            Array.Resize(ref _ownerStart, size);
            Array.Resize(ref _ownerCount, size);
        }
        // An owner's descriptors lie side by side: its own descriptor numbers are offsets from its start.
        _ownerStart[owner] = Count;
        _ownerCount[owner] = n;
        descriptors[..(n * Hamming.Words)].CopyTo(_words.AsSpan(Count * Hamming.Words));
        for (var i = 0; i < n; i++)
        {
            var id = Count++;
            var d = descriptors.Slice(i * Hamming.Words, Hamming.Words);
            _owners[id] = owner;
            if (bulk) continue;
            for (var t = 0; t < _positions.Length; t++)
            {
                var key = Key(t, d);
                var slot = id - _packed;
                if (slot >= _recentNext[t].Length) Array.Resize(ref _recentNext[t], _recentNext[t].Length * 2);
                _recentNext[t][slot] = _recentHead[t][key];
                _recentHead[t][key] = id;
            }
        }
        if (!bulk && Count - _packed > Math.Max(MinUnpacked, _packed / 4)) Pack();
    }

    /// <summary>Sorts every descriptor into the packed buckets (a counting sort by key, a table per thread).</summary>
    public void Pack()
    {
        var count = Count;
        Parallel.For(0, _positions.Length, t =>
        {
            var keys = new int[count];
            var offsets = new int[(1 << _keyBits) + 1];
            for (var id = 0; id < count; id++)
            {
                keys[id] = Key(t, _words.AsSpan(id * Hamming.Words, Hamming.Words));
                offsets[keys[id] + 1]++;
            }
            for (var k = 1; k < offsets.Length; k++) offsets[k] += offsets[k - 1];
            var fill = (int[])offsets.Clone();
            var ids = new int[count];
            for (var id = 0; id < count; id++) ids[fill[keys[id]]++] = id;
            _offsets[t] = offsets;
            _ids[t] = ids;
            Array.Fill(_recentHead[t], -1);
        });
        _packed = count;
        for (var t = 0; t < _positions.Length; t++) _recentNext[t] = new int[1024];
    }

    /// <summary>
    /// For each query descriptor, finds its nearest indexed descriptor among the candidates and,
    /// if it is close and clearly nearer than any other owner's, gives that owner one vote: the
    /// pair (query descriptor, owner, the owner's own descriptor number), in the query's order.
    /// The query is split into <paramref name="parts"/> run side by side.
    /// </summary>
    public List<Match> Vote(ReadOnlySpan<ulong> query, bool[] live, int maxDistance, double ratio, int crowdedTimesMean, int parts = 1)
    {
        var n = query.Length / Hamming.Words;
        // ORB's bits are far from independent, so a few keys hold thousands of descriptors: a
        // pattern found on every picture, which tells targets apart poorly and would cost most of
        // the query's time. Buckets much fuller than the average are passed over.
        var crowded = (int)Math.Max(MinCrowded, (long)crowdedTimesMean * Count >> _keyBits);
        parts = Math.Clamp(parts, 1, Math.Max(1, n / 64));
        if (parts == 1) return VoteRange(query, 0, n, live, maxDistance, ratio, crowded);
        var words = query.ToArray();
        var results = new List<Match>[parts];
        Parallel.For(0, parts, k => results[k] = VoteRange(words, k * n / parts, (k + 1) * n / parts, live, maxDistance, ratio, crowded));
        var all = new List<Match>(results.Sum(r => r.Count));
        foreach (var r in results) all.AddRange(r);
        return all;
    }

    private List<Match> VoteRange(ReadOnlySpan<ulong> query, int from, int to, bool[] live, int maxDistance, double ratio, int crowded)
    {
        var votes = new List<Match>();
        for (var i = from; i < to; i++)
        {
            var q = query.Slice(i * Hamming.Words, Hamming.Words);
            var best = new Nearest();
            for (var t = 0; t < _positions.Length; t++)
            {
                var key = Key(t, q);
                var offsets = _offsets[t];
                var packed = _ids[t].AsSpan(offsets[key], offsets[key + 1] - offsets[key]);
                if (packed.Length > crowded) continue;
                foreach (var id in packed) Consider(ref best, q, id, live);
                for (var id = _recentHead[t][key]; id >= 0; id = _recentNext[t][id - _packed])
                    Consider(ref best, q, id, live);
            }
            if (best.Owner < 0 || best.Distance > maxDistance) continue;
            if (best.OtherOwner != int.MaxValue && best.Distance >= ratio * best.OtherOwner) continue;
            votes.Add(new Match(i, best.Owner, best.Id - _ownerStart[best.Owner]));
        }
        return votes;
    }

    public readonly record struct Match(int Query, int Owner, int Local);

    private struct Nearest()
    {
        public int Id = -1, Distance = int.MaxValue, Owner = -1, OtherOwner = int.MaxValue;
    }

    private void Consider(ref Nearest best, ReadOnlySpan<ulong> q, int id, bool[] live)
    {
        if (id == best.Id) return;
        var dist = Hamming.Distance(q, _words.AsSpan(id * Hamming.Words, Hamming.Words));
        if (dist >= best.OtherOwner && dist >= best.Distance) return;
        var owner = _owners[id];
        if ((uint)owner >= (uint)live.Length || !live[owner]) return;
        if (dist < best.Distance)
        {
            if (owner != best.Owner) best.OtherOwner = Math.Min(best.OtherOwner, best.Distance);
            best.Distance = dist;
            best.Id = id;
            best.Owner = owner;
        }
        else if (owner != best.Owner)
        {
            best.OtherOwner = Math.Min(best.OtherOwner, dist);
        }
    }

    private int Key(int table, ReadOnlySpan<ulong> d)
    {
        var key = 0;
        foreach (var p in _positions[table])
            key = (key << 1) | (int)((d[p >> 6] >> (p & 63)) & 1);
        return key;
    }

    /// <summary>Makes room for this many descriptors in all, so that a bulk add does not grow the arrays by doubling.</summary>
    public void Reserve(int descriptors)
    {
        if (descriptors <= _owners.Length) return;
        Array.Resize(ref _owners, descriptors);
        Array.Resize(ref _words, descriptors * Hamming.Words);
    }

    /// <summary>The owner's descriptors as bytes, 32 a descriptor in its own order.</summary>
    public byte[] DescriptorBytes(int owner)
    {
        var words = _words.AsSpan(_ownerStart[owner] * Hamming.Words, _ownerCount[owner] * Hamming.Words);
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(words).ToArray();
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _owners.Length) return;
        var size = Math.Max(n, _owners.Length * 2);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _words, size * Hamming.Words);
    }
}
