/*
 * Checks MeshSplitter.Split, which cuts an indexed triangle mesh into parts small enough for
 * 16-bit indices. A part's Indices point into its SourceVertices, which in turn name vertices of
 * the whole mesh; a null SourceVertices means the mesh was left uncut.
 */
using Trundex.Desktop.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class MeshSplitterTests
{
    [Fact]
    public void A_mesh_within_the_limit_stays_whole_with_its_own_indices()
    {
        var parts = MeshSplitter.Split(4, new[] { 0, 1, 2, 2, 3, 0 });

        var part = Assert.Single(parts);
        Assert.Null(part.SourceVertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 3, 0 }, part.Indices);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(65535)]
    public void Parts_stay_within_the_limit_and_keep_every_triangle_in_order(int limit)
    {
        // A strip of quads (two triangles each) sharing edges, long enough to need several parts.
        var quads = limit * 2 / 3 + 7;
        // Neighbouring quads share two vertices, so a limit of 5 gives 10 quads and 22 vertices,
        // well over one part.
        var vertexCount = 2 * (quads + 1);
        var indices = new List<int>();
        for (var q = 0; q < quads; q++)
        {
            int a = 2 * q, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange(new[] { a, b, c, c, b, d });
        }

        var parts = MeshSplitter.Split(vertexCount, indices.ToArray(), limit);

        Assert.True(parts.Count > 1);
        Assert.All(parts, p => Assert.True(p.SourceVertices!.Length <= limit));
        // Mapping each local index back through its part's table must give the input list again,
        // in the same order.
        var rebuilt = parts.SelectMany(p => p.Indices.Select(i => p.SourceVertices![i])).ToArray();
        Assert.Equal(indices, rebuilt);
    }

    [Fact]
    public void A_triangle_that_repeats_a_vertex_counts_it_once()
    {
        // Four vertices exceed the limit of 3, but only three distinct ones are used, so one part
        // is enough.
        var parts = MeshSplitter.Split(4, new[] { 0, 1, 1, 2, 2, 0 }, maxVertices: 3);

        var part = Assert.Single(parts);
        Assert.Equal(new[] { 0, 1, 2 }, part.SourceVertices);
        Assert.Equal(new ushort[] { 0, 1, 1, 2, 2, 0 }, part.Indices);
    }

    /// <summary>
    /// In turn: an index past the last of 3 vertices, a negative index, and a count that is not a
    /// multiple of three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 5 })]
    [InlineData(new[] { 0, -1, 2 })]
    [InlineData(new[] { 0, 1 })]
    public void Broken_indices_are_refused(int[] indices) =>
        Assert.Throws<ArgumentException>(() => MeshSplitter.Split(3, indices));
}
