using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Geometry;

/// <summary>
/// Collects triangles with normals, texture coordinates and per-vertex colours, then hands them over
/// as one <see cref="Mesh"/>. Front faces are counter-clockwise seen from the side their normal
/// points to. New vertices take the current <see cref="Color"/>, so a part is painted by setting it
/// before the part is added. A builder is not shared between threads; each generation uses its own.
/// </summary>
public sealed partial class MeshBuilder
{
    /// <summary>The host draws with 16-bit indices: a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>The colour given to vertices added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over four vertices given counter-clockwise.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat four-cornered face; the corners go counter-clockwise seen from the front.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        AddQuad(
            AddVertex(a, normal, new Vector2(0, 1)),
            AddVertex(b, normal, new Vector2(1, 1)),
            AddVertex(c, normal, new Vector2(1, 0)),
            AddVertex(d, normal, new Vector2(0, 0)));
    }

    /// <summary>Adds another builder's triangles, keeping their colours.</summary>
    public void Append(MeshBuilder other) => Append(other, Matrix4x4.Identity);

    /// <summary>
    /// Adds another builder's triangles moved by a transform. A mirroring transform (negative
    /// determinant) turns the faces round so that they still face outwards.
    /// </summary>
    public void Append(MeshBuilder other, Matrix4x4 transform)
    {
        var normalMatrix = NormalMatrix(transform);
        var mirrored = transform.GetDeterminant() < 0;
        var first = _positions.Count;
        for (var i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], transform));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(other._normals[i], normalMatrix)));
            _uvs.Add(other._uvs[i]);
            _colors.Add(other._colors[i]);
        }
        for (var i = 0; i < other._indices.Count; i += 3)
        {
            var a = first + other._indices[i];
            var b = first + other._indices[i + 1];
            var c = first + other._indices[i + 2];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>Moves every vertex through a transform (see <see cref="Append(MeshBuilder, Matrix4x4)"/>).</summary>
    public void Transform(Matrix4x4 transform)
    {
        var copy = new MeshBuilder();
        copy.Append(this, transform);
        _positions.Clear(); _positions.AddRange(copy._positions);
        _normals.Clear(); _normals.AddRange(copy._normals);
        _indices.Clear(); _indices.AddRange(copy._indices);
    }

    /// <summary>
    /// Bends the shape through a smooth map of space. Normals follow the map's local stretch
    /// (measured by small differences), so smooth and hard edges stay as they were built.
    /// </summary>
    public void Deform(Func<Vector3, Vector3> map)
    {
        const float h = 1e-3f;
        for (var i = 0; i < _positions.Count; i++)
        {
            var p = _positions[i];
            var moved = map(p);
            var dx = (map(p + new Vector3(h, 0, 0)) - moved) / h;
            var dy = (map(p + new Vector3(0, h, 0)) - moved) / h;
            var dz = (map(p + new Vector3(0, 0, h)) - moved) / h;
            var jacobian = new Matrix4x4(dx.X, dx.Y, dx.Z, 0, dy.X, dy.Y, dy.Z, 0, dz.X, dz.Y, dz.Z, 0, 0, 0, 0, 1);
            _positions[i] = moved;
            _normals[i] = SafeNormalize(Vector3.TransformNormal(_normals[i], NormalMatrix(jacobian)));
        }
        // A long sliver (a flat end face cut into fans) can turn over under a curved map even
        // though the map keeps its sides; its normals still say which way it faces.
        for (var i = 0; i < _indices.Count; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0)
            {
                _indices[i + 1] = c;
                _indices[i + 2] = b;
            }
        }
    }

    /// <summary>Repaints every vertex with a colour chosen from its position (gradients, fades).</summary>
    public void Recolor(Func<Vector3, Color> colorAt)
    {
        for (var i = 0; i < _positions.Count; i++) _colors[i] = colorAt(_positions[i]);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    public Mesh ToMesh(string name)
    {
        if (_positions.Count > MaxVertices)
            throw new InvalidOperationException($"The mesh \"{name}\" has {_positions.Count} vertices; at most {MaxVertices} can be drawn.");
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : linear;
    }

    internal static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Axis.Y;
    }
}
