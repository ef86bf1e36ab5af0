using Trundex.Engine.Logging;
using EngineMesh = Trundex.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first use and again when a mesh's version
/// changes. A mesh of more than 65,535 vertices is uploaded in parts. A mesh that cannot be drawn
/// (indices outside its vertices, texture coordinates or colours of the wrong count) is refused
/// with one log line per version and draws nothing. Texture coordinate v = 0 is the texture's top row.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public int Version;
        public GpuMesh[] Parts = Array.Empty<GpuMesh>();
        public int LastUsedFrame;
    }

    public MeshCache(Log log) => _log = log;

    /// <summary>Meshes held on the GPU now.</summary>
    public int Count => _entries.Count;

    /// <summary>Tells the cache which frame is being drawn, for <see cref="EvictUnused"/>.</summary>
    public void BeginFrame(int frame) => _frame = frame;

    /// <summary>The GPU parts of the mesh (none for an empty or refused one).</summary>
    public IReadOnlyList<GpuMesh> Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            return entry.Parts;
        }
        if (entry is not null) Unload(entry);
        else _entries[mesh.Id] = entry = new Entry();
        entry.Version = mesh.Version;
        entry.LastUsedFrame = _frame;
        entry.Parts = Upload(mesh);
        return entry.Parts;
    }

    /// <summary>Frees meshes not drawn in the last <paramref name="keepFrames"/> frames (their objects are gone).</summary>
    public void EvictUnused(int keepFrames)
    {
        _stale.Clear();
        foreach (var (id, entry) in _entries)
            if (_frame - entry.LastUsedFrame > keepFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            Unload(_entries[id]);
            _entries.Remove(id);
        }
    }

    private GpuMesh[] Upload(EngineMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0) return Array.Empty<GpuMesh>();
        var problem = Problem(mesh);
        if (problem is not null)
        {
            _log.Error($"Mesh '{mesh.Name}' is not drawn: {problem}.");
            return Array.Empty<GpuMesh>();
        }
        IReadOnlyList<MeshPart> parts;
        try { parts = MeshSplitter.Split(mesh.Vertices.Length, mesh.Indices); }
        catch (ArgumentException e)
        {
            _log.Error($"Mesh '{mesh.Name}' is not drawn: {e.Message}");
            return Array.Empty<GpuMesh>();
        }
        if (parts.Count > 1)
            _log.Info($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices, more than 16-bit indices reach; it is drawn in {parts.Count} parts.");
        var gpu = new GpuMesh[parts.Count];
        for (var i = 0; i < parts.Count; i++) gpu[i] = GpuMeshUpload.Upload(mesh, parts[i]);
        return gpu;
    }

    private static string? Problem(EngineMesh mesh)
    {
        var n = mesh.Vertices.Length;
        if (mesh.Uvs.Length != 0 && mesh.Uvs.Length != n) return $"it has {mesh.Uvs.Length} texture coordinates for {n} vertices";
        if (mesh.Colors.Length != 0 && mesh.Colors.Length != n) return $"it has {mesh.Colors.Length} colours for {n} vertices";
        return null;
    }

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts) Raylib_cs.Raylib.UnloadMesh(part);
        entry.Parts = Array.Empty<GpuMesh>();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
