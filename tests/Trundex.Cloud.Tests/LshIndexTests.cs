/*
 * Checks the index with random descriptors from fixed seeds, so a failure can be repeated. One
 * test queries with slightly damaged copies and expects votes for the right owner and descriptor;
 * the other queries with exact copies of an owner that is switched off.
 */
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Tests;

public sealed class LshIndexTests
{
    /// <summary>
    /// NextInt64 is never negative, so its top bit is 0; the lowest bit of a second draw is shifted
    /// up to fill it.
    /// </summary>
    private static ulong[] RandomDescriptors(Random random, int count) =>
        Enumerable.Range(0, count * Hamming.Words).Select(_ => (ulong)random.NextInt64() ^ ((ulong)random.Next() << 63)).ToArray();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_near_copy_votes_for_its_owner_and_names_the_owners_own_descriptor(bool bulk, int parts)
    {
        const int seed = 1234;
        var random = new Random(seed);
        var lsh = new LshIndex(6, 12, seed);
        var first = RandomDescriptors(random, 300);
        var second = RandomDescriptors(random, 200);
        lsh.Add(0, first, bulk);
        lsh.Add(1, second, bulk);
        // After bulk adds the test packs the index before voting; single adds are queried
        // directly.
        if (bulk) lsh.Pack();

        // The second owner's descriptors with a few bits changed, in reverse order.
        var query = new ulong[second.Length];
        for (var i = 0; i < 200; i++)
        {
            // Query i is a copy of descriptor 199 - i, so query 0 must name local 199. The
            // reversal exposes an index that returns the query's position instead of the owner's.
            second.AsSpan((199 - i) * Hamming.Words, Hamming.Words).CopyTo(query.AsSpan(i * Hamming.Words));
            // Flips three bits in one word. The shift is at most 59, which puts the highest
            // flipped bit at 62, so none is lost off the end.
            query[i * Hamming.Words + i % Hamming.Words] ^= 0b1011UL << (i % 60);
        }
        var votes = lsh.Vote(query, [true, true], 64, 0.95, 32, parts);

        // The search is approximate, so some copies may go without a vote, but each vote given
        // must be right and in query order.
        Assert.True(votes.Count > 150, $"{votes.Count} votes of 200 (seed {seed})");
        Assert.All(votes, v => Assert.Equal((1, 199 - v.Query), (v.Owner, v.Local)));
        Assert.Equal(votes.OrderBy(v => v.Query), votes);
        Assert.Equal(System.Runtime.InteropServices.MemoryMarshal.AsBytes(second.AsSpan()).ToArray(), lsh.DescriptorBytes(1));
    }

    [Fact]
    public void A_removed_owner_gets_no_vote()
    {
        var random = new Random(99);
        var lsh = new LshIndex(6, 12, 99);
        var d = RandomDescriptors(random, 100);
        // The query equals the stored descriptors, so these would be the closest possible matches;
        // the false flag for owner 0 must keep them out.
        lsh.Add(0, d);
        Assert.Empty(lsh.Vote(d, [false], 64, 0.95, 32));
    }
}
