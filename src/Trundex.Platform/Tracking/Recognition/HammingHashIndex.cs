using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Nearest binary descriptors by locality-sensitive hashing: each of several tables files every
/// 256-bit descriptor under a few of its bits, so a query compares itself only with the rows that
/// share its bits in some table, not with all of them. OpenCV's hashing matcher spends more on its
/// bookkeeping than an exhaustive search saves at these sizes, hence this one. Read-only once
/// built; safe for one query at a time.
/// </summary>
/// <remarks>
/// ORB's bits are far from independent: bits picked at random file many rows under a few keys, and
/// a query meets those crowds in every table. Each table's bits are therefore picked one by one,
/// each the one that splits a sample of the rows most evenly given the bits before it. The rows
/// are kept in the order of the first table's keys, so that rows alike lie side by side.
/// </remarks>
internal sealed class HammingHashIndex
{
    public const int DefaultTables = 14;

    /// <summary>About this many rows share a bucket: the key is longer the more rows there are.</summary>
    private const int RowsPerBucket = 8;

    private const int SampleRows = 2048;

    /// <summary>Bits tried for each place of a key: those least used by the tables before come first.</summary>
    private const int BitsTried = 32;

    private const int Seed = 20260627;

    private readonly ulong[] _rows;
    private readonly int[] _original;
    private readonly int _count;
    private readonly int _keyBits;
    private readonly ulong[][] _masks;
    private readonly int[][] _starts;
    private readonly int[][] _members;

    public HammingHashIndex(Mat descriptors, int tables = DefaultTables, int keyBits = 0)
        : this(MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(descriptors)).ToArray(), tables, keyBits)
    {
    }

    /// <param name="rows">Four words a descriptor.</param>
    /// <param name="keyBits">Bits a key, or 0 to fit the key to the number of rows.</param>
    public HammingHashIndex(ulong[] rows, int tables = DefaultTables, int keyBits = 0)
    {
        _count = rows.Length / 4;
        _keyBits = keyBits > 0 ? keyBits : Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, _count / RowsPerBucket))), 10, 16);
        var random = new Random(Seed);
        _masks = ChooseBits(rows, _count, tables, _keyBits, random);

        // Rows in the order of the first table's keys.
        var first = new int[_count];
        for (var r = 0; r < _count; r++) first[r] = Key(rows.AsSpan(r * 4, 4), _masks[0]);
        _original = Enumerable.Range(0, _count).ToArray();
        Array.Sort(first, _original);
        _rows = new ulong[_count * 4];
        for (var r = 0; r < _count; r++) rows.AsSpan(_original[r] * 4, 4).CopyTo(_rows.AsSpan(r * 4, 4));

        _starts = new int[tables][];
        _members = new int[tables][];
        var keys = new int[_count];
        for (var t = 0; t < tables; t++)
        {
            var starts = new int[(1 << _keyBits) + 1];
            for (var r = 0; r < _count; r++)
            {
                keys[r] = Key(_rows.AsSpan(r * 4, 4), _masks[t]);
                starts[keys[r] + 1]++;
            }
            for (var k = 0; k < 1 << _keyBits; k++) starts[k + 1] += starts[k];
            var fill = (int[])starts.Clone();
            var members = new int[_count];
            for (var r = 0; r < _count; r++) members[fill[keys[r]]++] = r;
            _starts[t] = starts;
            _members[t] = members;
        }
    }

    public int KeyBits => _keyBits;

    /// <summary>For each query row, its nearest and second-nearest rows among those it shares a bucket with.</summary>
    public DMatch[][] Nearest(Mat queries)
    {
        var q = MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(queries));
        var result = new DMatch[queries.Rows][];
        for (var i = 0; i < result.Length; i++)
        {
            var (best, bestDistance, second, secondDistance) = Nearest(q.Slice(i * 4, 4));
            result[i] = best < 0 ? Array.Empty<DMatch>()
                : second < 0 ? new[] { new DMatch(i, best, bestDistance) }
                : new[] { new DMatch(i, best, bestDistance), new DMatch(i, second, secondDistance) };
        }
        return result;
    }

    /// <summary>The nearest and second-nearest rows met in the query's buckets (-1 where there is none), by their place in the descriptors given.</summary>
    public unsafe (int Best, int BestDistance, int Second, int SecondDistance) Nearest(ReadOnlySpan<ulong> query)
    {
        int best = -1, second = -1, bestDistance = int.MaxValue, secondDistance = int.MaxValue;
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        var tables = _masks.Length;
        Span<int> keys = stackalloc int[tables];
        for (var t = 0; t < tables; t++) keys[t] = Key(query, _masks[t]);
        // The rows a query meets lie all over memory: each is asked for a few rows ahead of its
        // turn, and each table's bucket as soon as its key is known, so the waits overlap.
        var prefetch = Sse.IsSupported;
        fixed (ulong* rows = _rows)
        {
            if (prefetch)
            {
                for (var t = 0; t < tables; t++)
                    fixed (int* starts = _starts[t]) Sse.Prefetch0(starts + keys[t]);
                for (var t = 0; t < tables; t++)
                    fixed (int* members = _members[t]) Sse.Prefetch0(members + _starts[t][keys[t]]);
            }
            for (var t = 0; t < tables; t++)
            {
                var members = _members[t];
                var end = _starts[t][keys[t] + 1];
                var m = _starts[t][keys[t]];
                if (prefetch)
                    for (var ahead = m; ahead < end && ahead < m + Ahead; ahead++) Sse.Prefetch0(rows + members[ahead] * 4);
                for (; m < end; m++)
                {
                    if (prefetch && m + Ahead < end) Sse.Prefetch0(rows + members[m + Ahead] * 4);
                    var row = members[m];
                    // A row met in an earlier table is either the best or the second so far, or it
                    // is farther than both: skipping only those two keeps the result the same.
                    if (row == best || row == second) continue;
                    var at = rows + row * 4;
                    var d = BitOperations.PopCount(q0 ^ at[0]) + BitOperations.PopCount(q1 ^ at[1])
                          + BitOperations.PopCount(q2 ^ at[2]) + BitOperations.PopCount(q3 ^ at[3]);
                    if (d < bestDistance)
                    {
                        second = best;
                        secondDistance = bestDistance;
                        best = row;
                        bestDistance = d;
                    }
                    else if (d < secondDistance)
                    {
                        second = row;
                        secondDistance = d;
                    }
                }
            }
        }
        return (best < 0 ? -1 : _original[best], bestDistance, second < 0 ? -1 : _original[second], secondDistance);
    }

    private const int Ahead = 4;

    private static int Key(ReadOnlySpan<ulong> descriptor, ulong[] masks) => Key(descriptor, masks, Bmi2.X64.IsSupported);

    /// <summary>A table's key: the descriptor's bits under the table's four masks, in the order of their places.</summary>
    /// <param name="extract">Whether to use the processor's bit extraction, where it has one.</param>
    internal static int Key(ReadOnlySpan<ulong> descriptor, ulong[] masks, bool extract)
    {
        if (extract && Bmi2.X64.IsSupported)
        {
            var key = Bmi2.X64.ParallelBitExtract(descriptor[0], masks[0]);
            key = (key << BitOperations.PopCount(masks[1])) | Bmi2.X64.ParallelBitExtract(descriptor[1], masks[1]);
            key = (key << BitOperations.PopCount(masks[2])) | Bmi2.X64.ParallelBitExtract(descriptor[2], masks[2]);
            key = (key << BitOperations.PopCount(masks[3])) | Bmi2.X64.ParallelBitExtract(descriptor[3], masks[3]);
            return (int)key;
        }
        var slow = 0;
        for (var w = 0; w < 4; w++)
        {
            var mask = masks[w];
            // Lowest place last, as the extraction has it.
            for (var b = 63; b >= 0; b--)
                if (((mask >> b) & 1) != 0) slow = (slow << 1) | (int)((descriptor[w] >> b) & 1);
        }
        return slow;
    }

    /// <summary>
    /// Per table, the bits its key is made of, as four masks: bit by bit, of some bits least used
    /// so far, the one after which a sample of the rows falls into buckets most evenly (the sum of
    /// the squares of the buckets' sizes, which is what a query meets, is smallest).
    /// </summary>
    private static ulong[][] ChooseBits(ulong[] rows, int count, int tables, int keyBits, Random random)
    {
        var sample = new int[Math.Min(count, SampleRows)];
        for (var i = 0; i < sample.Length; i++) sample[i] = sample.Length == count ? i : random.Next(count);
        var used = new int[256];
        var sizes = new int[1 << keyBits];
        var keys = new int[sample.Length];
        var masks = new ulong[tables][];
        for (var t = 0; t < tables; t++)
        {
            Array.Clear(keys);
            var mask = new ulong[4];
            for (var place = 0; place < keyBits; place++)
            {
                var tried = Enumerable.Range(0, 256).Where(b => ((mask[b >> 6] >> (b & 63)) & 1) == 0)
                    .Select(b => (Bit: b, Order: used[b] * 1024 + random.Next(1024))).OrderBy(c => c.Order).Take(BitsTried);
                long bestCost = long.MaxValue;
                var bestBit = -1;
                foreach (var (bit, _) in tried)
                {
                    long cost = 0;
                    for (var i = 0; i < sample.Length; i++) cost += 2 * sizes[Extend(keys[i], rows, sample[i], bit)]++ + 1;
                    for (var i = 0; i < sample.Length; i++) sizes[Extend(keys[i], rows, sample[i], bit)] = 0;
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        bestBit = bit;
                    }
                }
                mask[bestBit >> 6] |= 1UL << (bestBit & 63);
                used[bestBit]++;
                for (var i = 0; i < sample.Length; i++) keys[i] = Extend(keys[i], rows, sample[i], bestBit);
            }
            masks[t] = mask;
        }
        return masks;
    }

    private static int Extend(int key, ulong[] rows, int row, int bit) => (key << 1) | (int)((rows[row * 4 + (bit >> 6)] >> (bit & 63)) & 1);
}
