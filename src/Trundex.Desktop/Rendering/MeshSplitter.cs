namespace Trundex.Desktop.Rendering;

/// <summary>
/// Cuts a triangle list into parts of at most <see cref="MaxVertices"/> vertices each, because the
/// GPU meshes take 16-bit indices. Triangles keep their order; a vertex used by triangles of
/// two parts is copied into both.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <exception cref="ArgumentException">An index lies outside the vertices, or the count is no multiple of three.</exception>
    public static IReadOnlyList<MeshPart> Split(int vertexCount, int[] indices, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles.");
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentException($"Index {i} is {indices[i]}, but the mesh has {vertexCount} vertices.");

        if (vertexCount <= maxVertices)
            return new[] { new MeshPart(null, Array.ConvertAll(indices, i => (ushort)i)) };

        var parts = new List<MeshPart>();
        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var sources = new List<int>();
        var partIndices = new List<ushort>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var fresh = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0) + (local[c] < 0 && c != a && c != b ? 1 : 0);
            if (sources.Count + fresh > maxVertices)
            {
                parts.Add(new MeshPart(sources.ToArray(), partIndices.ToArray()));
                foreach (var v in sources) local[v] = -1;
                sources.Clear();
                partIndices.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (local[v] < 0)
                {
                    local[v] = sources.Count;
                    sources.Add(v);
                }
                partIndices.Add((ushort)local[v]);
            }
        }
        if (partIndices.Count > 0) parts.Add(new MeshPart(sources.ToArray(), partIndices.ToArray()));
        return parts;
    }
}
