using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Nearest binary descriptors by locality-sensitive hashing: each of several tables files every
/// 256-bit descriptor under a few of its bits, so a query compares itself only with the rows that
/// share its bits in some table, not with all of them. OpenCV's hashing matcher spends more on its
/// bookkeeping than an exhaustive search saves at these sizes, hence this one. Read-only once
/// built; a query keeps its scratch per call.
/// </summary>
internal sealed class HammingHashIndex
{
    private const int Tables = 12;

    /// <summary>About this many rows share a bucket: the key is longer the more rows there are.</summary>
    private const int RowsPerBucket = 8;

    private readonly ulong[] _rows;
    private readonly int _count;
    private readonly int _keyBits;
    private readonly int[][] _bits;
    private readonly int[][] _starts;
    private readonly int[][] _members;
    private int[] _seen = Array.Empty<int>();
    private int _stamp;

    public HammingHashIndex(Mat descriptors)
    {
        _count = descriptors.Rows;
        _rows = MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(descriptors)).ToArray();
        _keyBits = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, _count / RowsPerBucket))), 10, 16);
        var random = new Random(20260627);
        _bits = new int[Tables][];
        _starts = new int[Tables][];
        _members = new int[Tables][];
        var keys = new int[_count];
        for (var t = 0; t < Tables; t++)
        {
            _bits[t] = Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
            var starts = new int[(1 << _keyBits) + 1];
            for (var r = 0; r < _count; r++)
            {
                keys[r] = Key(_rows.AsSpan(r * 4, 4), _bits[t]);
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

    /// <summary>For each query row, its nearest and second-nearest rows among those it shares a bucket with.</summary>
    public DMatch[][] Nearest(Mat queries)
    {
        var q = MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(queries));
        var count = queries.Rows;
        if (_seen.Length != _count) _seen = new int[_count];
        var result = new DMatch[count][];
        for (var i = 0; i < count; i++)
        {
            var query = q.Slice(i * 4, 4);
            var stamp = ++_stamp;
            int best = -1, second = -1, bestDistance = int.MaxValue, secondDistance = int.MaxValue;
            for (var t = 0; t < Tables; t++)
            {
                var key = Key(query, _bits[t]);
                var members = _members[t];
                for (var m = _starts[t][key]; m < _starts[t][key + 1]; m++)
                {
                    var row = members[m];
                    if (_seen[row] == stamp) continue;
                    _seen[row] = stamp;
                    var at = row * 4;
                    var d = BitOperations.PopCount(query[0] ^ _rows[at]) + BitOperations.PopCount(query[1] ^ _rows[at + 1])
                          + BitOperations.PopCount(query[2] ^ _rows[at + 2]) + BitOperations.PopCount(query[3] ^ _rows[at + 3]);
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
            result[i] = best < 0 ? Array.Empty<DMatch>()
                : second < 0 ? new[] { new DMatch(i, best, bestDistance) }
                : new[] { new DMatch(i, best, bestDistance), new DMatch(i, second, secondDistance) };
        }
        return result;
    }

    private static int Key(ReadOnlySpan<ulong> descriptor, int[] bits)
    {
        var key = 0;
        for (var b = 0; b < bits.Length; b++)
        {
            var bit = bits[b];
            key = (key << 1) | (int)((descriptor[bit >> 6] >> (bit & 63)) & 1);
        }
        return key;
    }
}
