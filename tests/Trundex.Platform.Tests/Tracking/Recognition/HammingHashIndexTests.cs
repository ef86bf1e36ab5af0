/*
 * Compares the hash index for 256-bit picture descriptors with a plain search through every row.
 * The index may miss a neighbour, so the tests check that its answers are truthful, that slightly
 * changed rows are found exactly, and that a real camera frame loses few useful matches. The
 * Descriptors fixture is built once and shared by the tests, which only read it. Rows and queries
 * are flat arrays in which four consecutive 64-bit words make one descriptor.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Trundex.Platform.Tracking.Recognition;
using Xunit.Abstractions;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class HammingHashIndexTests : IClassFixture<HammingHashIndexTests.Descriptors>
{
    /// <summary>
    /// A fixed seed, also written to the output, makes a failing query repeatable.
    /// </summary>
    private const int Seed = 4711;

    private readonly ITestOutputHelper _out;
    private readonly Descriptors _set;

    public HammingHashIndexTests(ITestOutputHelper output, Descriptors set)
    {
        _out = output;
        _set = set;
    }

    /// <summary>The descriptors of four pictures of shapes, as targets keep them, and those of a frame of one of them.</summary>
    public sealed class Descriptors : IDisposable
    {
        public Descriptors()
        {
            var targets = Enumerable.Range(0, 4).Select(i =>
            {
                // Seeds 60 to 63 give four different pictures; the frame below shows seed 61, the
                // second target.
                using var picture = TestPictures.Shapes(seed: 60 + i);
                return TargetPictures.Make(i, $"t{i}", picture, 0.3f, out _)!;
            }).ToArray();
            using var all = new Mat();
            Cv2.VConcat(targets.Select(t => t.Descriptors).ToArray(), all);
            // The words are copied into a managed array, so the targets and the matrix can be
            // released afterwards.
            Rows = Words(all);
            foreach (var t in targets) t.Dispose();

            using var scene = new ViewFixture(TestPictures.Shapes(seed: 61));
            // The frame is seen at an angle with blur and noise, so its descriptors resemble the
            // target's without being equal to them.
            var frame = scene.Frame(ViewFixture.Pose(0.9f, 25), 0.8, 3);
            using var grey = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
            using var orb = new OrbFeatures(1000);
            using var found = new Mat();
            orb.Detect(grey, found);
            Frame = Words(found);
        }

        public ulong[] Rows { get; }

        public ulong[] Frame { get; }

        /// <summary>
        /// Row r takes the words from r * 4 up to r * 4 + 3.
        /// </summary>
        public int Count => Rows.Length / 4;

        /// <summary>
        /// Reads the bytes of the matrix as 64-bit words: a 32-byte descriptor becomes four of
        /// them.
        /// </summary>
        private static ulong[] Words(Mat descriptors) => MemoryMarshal.Cast<byte, ulong>(MatBytes.Copy(descriptors)).ToArray();

        /// <summary>
        /// Nothing is left to release: the fixture keeps managed arrays, and the constructor has
        /// already disposed its native objects.
        /// </summary>
        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Counts the differing bits, from 0 for equal descriptors to 256 for opposite ones.
    /// </summary>
    private static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    /// <summary>The nearest and second-nearest rows by comparing with every one.</summary>
    private (int Best, int BestDistance, int SecondDistance) Exhaustive(ReadOnlySpan<ulong> query)
    {
        // On a tie the earlier row stays best and the tied distance becomes the second. Distances
        // 10, 7, 7, 9 give row 1 with 7 and 7.
        int best = -1, bestDistance = int.MaxValue, secondDistance = int.MaxValue;
        for (var r = 0; r < _set.Count; r++)
        {
            var d = Distance(query, _set.Rows.AsSpan(r * 4, 4));
            if (d < bestDistance)
            {
                secondDistance = bestDistance;
                bestDistance = d;
                best = r;
            }
            else if (d < secondDistance) secondDistance = d;
        }
        return (best, bestDistance, secondDistance);
    }

    /// <summary>
    /// Returns a copy of a row with exactly the given number of bits changed, so its distance to
    /// that row is known.
    /// </summary>
    private ulong[] Flipped(int row, int bits, Random random)
    {
        var query = _set.Rows.AsSpan(row * 4, 4).ToArray();
        // Shuffling all 256 positions and taking the first few never picks a bit twice, which
        // would undo a flip. Position 70 is bit 6 of word 1.
        foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(bits)) query[bit >> 6] ^= 1UL << (bit & 63);
        return query;
    }

    [Theory]
    [InlineData(12, 0)]
    [InlineData(12, 16)]
    [InlineData(4, 10)]
    public void Each_row_found_is_where_the_index_says_and_no_nearer_than_the_exhaustive_search_finds(int tables, int keyBits)
    {
        var index = new HammingHashIndex(_set.Rows, tables, keyBits);
        var random = new Random(Seed);
        _out.WriteLine($"seed {Seed}, {_set.Count} rows, {tables} tables of {index.KeyBits} bits");
        // The sequence is lazy and draws from the random generator while it is walked, so walking
        // it twice would give different queries. Between 0 and 59 bits are flipped.
        var queries = Enumerable.Range(0, 300).Select(_ => Flipped(random.Next(_set.Count), random.Next(0, 60), random))
            .Concat(Enumerable.Range(0, _set.Frame.Length / 4).Select(i => _set.Frame.AsSpan(i * 4, 4).ToArray()));
        foreach (var query in queries)
        {
            var (best, bestDistance, second, secondDistance) = index.Nearest(query);
            var exact = Exhaustive(query);
            if (best < 0) continue; // shares no bucket with any row
            Assert.Equal(Distance(query, _set.Rows.AsSpan(best * 4, 4)), bestDistance);
            // The index looks at some of the rows only, so it may end up farther away than the
            // full search but never nearer.
            Assert.True(bestDistance >= exact.BestDistance);
            if (second < 0) continue;
            Assert.NotEqual(best, second);
            Assert.Equal(Distance(query, _set.Rows.AsSpan(second * 4, 4)), secondDistance);
            // This bound holds even when the index has missed the nearest row, because two
            // different rows cannot both be nearer than the true second.
            Assert.True(secondDistance >= bestDistance && secondDistance >= exact.SecondDistance);
        }
    }

    [Fact]
    public void A_row_with_a_few_bits_changed_finds_the_same_nearest_rows_as_the_exhaustive_search()
    {
        var index = new HammingHashIndex(_set.Rows);
        var random = new Random(Seed);
        _out.WriteLine($"seed {Seed}, {_set.Count} rows, key of {index.KeyBits} bits");
        for (var i = 0; i < 500; i++)
        {
            // At most 8 of 256 bits change, few enough that the nearest distance is expected to be
            // exact for every query.
            var query = Flipped(random.Next(_set.Count), random.Next(0, 9), random);
            var (best, bestDistance, _, _) = index.Nearest(query);
            var exact = Exhaustive(query);
            Assert.True(exact.BestDistance == bestDistance, $"query {i}: nearest at {bestDistance} bits, the exhaustive search's at {exact.BestDistance}");
            // With two rows equally near, either is a right answer, so the row number is compared
            // only when the nearest is unique.
            if (exact.SecondDistance > exact.BestDistance) Assert.Equal(exact.Best, best);
        }
    }

    [Fact]
    public void The_features_of_a_frame_get_nearly_all_of_the_distinct_matches_an_exhaustive_search_gets()
    {
        var index = new HammingHashIndex(_set.Rows);
        int distinct = 0, same = 0;
        for (var i = 0; i < _set.Frame.Length / 4; i++)
        {
            var query = _set.Frame.AsSpan(i * 4, 4);
            var exact = Exhaustive(query);
            // Only features that pass the recogniser's own ratio test count, since a miss among
            // the ambiguous ones would not cost a match.
            if (!(exact.BestDistance < PictureRecognizer.RatioTest * exact.SecondDistance)) continue;
            distinct++;
            if (index.Nearest(query).Best == exact.Best) same++;
        }
        _out.WriteLine($"{same} of {distinct} distinct matches the same");
        // Without this floor a frame with no distinct matches would pass the next check as 0 of 0.
        // With 50 of them, at least 43 must agree.
        Assert.True(distinct >= 50, $"only {distinct} distinct matches");
        Assert.True(same >= 0.85 * distinct, $"{same} of {distinct}");
    }

    [Fact]
    public void The_processor_s_bit_extraction_gives_the_keys_of_the_plain_loop()
    {
        var random = new Random(Seed);
        _out.WriteLine($"seed {Seed}");
        for (var i = 0; i < 200; i++)
        {
            var masks = new ulong[4];
            // Sets 1 to 19 different bits spread over the four words, so a key may draw on one
            // word or on several.
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(random.Next(1, 20))) masks[bit >> 6] |= 1UL << (bit & 63);
            var row = _set.Rows.AsSpan(random.Next(_set.Count) * 4, 4);
            // Both ways must put the key's bits in the same order, or a key would depend on which
            // one computed it.
            Assert.Equal(HammingHashIndex.Key(row, masks, extract: false), HammingHashIndex.Key(row, masks, extract: true));
        }
    }
}
