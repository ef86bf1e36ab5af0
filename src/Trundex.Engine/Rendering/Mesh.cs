using System.Numerics;

namespace Trundex.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, colours and texture coordinates (v = 0 is the texture's top
/// row). Counter-clockwise faces are the front. The host uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name = "mesh") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    public int Id { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours, multiplied with the material's colour; empty for white.</summary>
    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    public int[] Indices { get; private set; } = Array.Empty<int>();

    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.");
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs ?? Array.Empty<Vector2>();
        Colors = colors ?? Array.Empty<Color>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
        Version++;
    }
}
