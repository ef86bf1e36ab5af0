namespace Trundex.Desktop.Rendering;

/// <summary>
/// A piece of a mesh small enough for 16-bit indices: which of the mesh's vertices it holds (null
/// for all of them, in order) and its triangles as indices into those.
/// </summary>
public sealed record MeshPart(int[]? SourceVertices, ushort[] Indices)
{
    public int VertexCount(int meshVertexCount) => SourceVertices?.Length ?? meshVertexCount;
}
