namespace Trundex.Cloud.Matching;

/// <summary>
/// Locality-sensitive hashing over binary descriptors: each table keys a descriptor by a fixed
/// random choice of its bits, so near descriptors tend to share a bucket in at least one table and
/// a query only looks at the descriptors in its own buckets. Not thread-safe; its owner locks.
/// </summary>
public sealed class LshIndex
{
    private const int Bits = FeatureSet.DescriptorBytes * 8;
    private readonly int[][] _positions;
    private readonly List<int>?[][] _buckets;
    private ulong[] _words = new ulong[1024 * Hamming.Words];
    private int[] _owners = new int[1024];
    private int[] _local = new int[1024];

    public LshIndex(int tables, int keyBits, int seed)
    {
        if (tables < 1 || keyBits is < 1 or > 24) throw new ArgumentOutOfRangeException(nameof(keyBits));
        var random = new Random(seed);
        _positions = new int[tables][];
        _buckets = new List<int>?[tables][];
        for (var t = 0; t < tables; t++)
        {
            _positions[t] = Enumerable.Range(0, Bits).OrderBy(_ => random.Next()).Take(keyBits).ToArray();
            _buckets[t] = new List<int>?[1 << keyBits];
        }
    }

    /// <summary>Descriptors held, removed owners' included until the owner rebuilds the index.</summary>
    public int Count { get; private set; }

    public void Add(int owner, ReadOnlySpan<ulong> descriptors)
    {
        var n = descriptors.Length / Hamming.Words;
        EnsureCapacity(Count + n);
        for (var i = 0; i < n; i++)
        {
            var id = Count++;
            var d = descriptors.Slice(i * Hamming.Words, Hamming.Words);
            d.CopyTo(_words.AsSpan(id * Hamming.Words));
            _owners[id] = owner;
            _local[id] = i;
            for (var t = 0; t < _positions.Length; t++)
                (_buckets[t][Key(t, d)] ??= new List<int>(4)).Add(id);
        }
    }

    /// <summary>
    /// For each query descriptor, finds its nearest indexed descriptor among the candidates and,
    /// if it is close and clearly nearer than any other owner's, gives that owner one vote: the
    /// pair (query descriptor, owner, the owner's own descriptor number).
    /// </summary>
    public void Vote(ReadOnlySpan<ulong> query, Func<int, bool> isLive, int maxDistance, double ratio, List<Match> votes)
    {
        var n = query.Length / Hamming.Words;
        for (var i = 0; i < n; i++)
        {
            var q = query.Slice(i * Hamming.Words, Hamming.Words);
            int bestId = -1, best = int.MaxValue, bestOwner = -1, otherOwnerBest = int.MaxValue;
            for (var t = 0; t < _positions.Length; t++)
            {
                var bucket = _buckets[t][Key(t, q)];
                if (bucket is null) continue;
                foreach (var id in bucket)
                {
                    if (id == bestId) continue;
                    var owner = _owners[id];
                    var dist = Hamming.Distance(q, _words.AsSpan(id * Hamming.Words, Hamming.Words));
                    if (dist >= otherOwnerBest && dist >= best) continue;
                    if (!isLive(owner)) continue;
                    if (dist < best)
                    {
                        if (owner != bestOwner) otherOwnerBest = Math.Min(otherOwnerBest, best);
                        best = dist; bestId = id; bestOwner = owner;
                    }
                    else if (owner != bestOwner)
                    {
                        otherOwnerBest = Math.Min(otherOwnerBest, dist);
                    }
                }
            }
            if (bestOwner < 0 || best > maxDistance) continue;
            if (otherOwnerBest != int.MaxValue && best >= ratio * otherOwnerBest) continue;
            votes.Add(new Match(i, bestOwner, _local[bestId]));
        }
    }

    public readonly record struct Match(int Query, int Owner, int Local);

    private int Key(int table, ReadOnlySpan<ulong> d)
    {
        var key = 0;
        foreach (var p in _positions[table])
            key = (key << 1) | (int)((d[p >> 6] >> (p & 63)) & 1);
        return key;
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _owners.Length) return;
        var size = Math.Max(n, _owners.Length * 2);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _local, size);
        Array.Resize(ref _words, size * Hamming.Words);
    }
}
