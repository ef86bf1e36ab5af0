using Raylib_cs;
using EngineMesh = Trundex.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Trundex.Desktop.Rendering;

/// <summary>Copies one part of an engine mesh into GPU buffers.</summary>
internal static class GpuMeshUpload
{
    public static unsafe GpuMesh Upload(EngineMesh mesh, MeshPart part)
    {
        var count = part.VertexCount(mesh.Vertices.Length);
        var source = part.SourceVertices;
        var gpu = new GpuMesh
        {
            VertexCount = count,
            TriangleCount = part.Indices.Length / 3,
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            // The library uploads texture coordinates whether the mesh has them or not: zeros then.
            TexCoords = Alloc<float>(count * 2),
            Colors = mesh.Colors.Length > 0 ? Alloc<byte>(count * 4) : null,
            Indices = Alloc<ushort>(part.Indices.Length),
        };
        for (var i = 0; i < count; i++)
        {
            var v = source is null ? i : source[i];
            var p = mesh.Vertices[v];
            var n = mesh.Normals[v];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            var uv = mesh.Uvs.Length > 0 ? mesh.Uvs[v] : default;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            if (gpu.Colors is not null)
            {
                var c = mesh.Colors[v];
                gpu.Colors[i * 4] = ColorBytes.Channel(c.R);
                gpu.Colors[i * 4 + 1] = ColorBytes.Channel(c.G);
                gpu.Colors[i * 4 + 2] = ColorBytes.Channel(c.B);
                gpu.Colors[i * 4 + 3] = ColorBytes.Channel(c.A);
            }
        }
        fixed (ushort* indices = part.Indices)
            Buffer.MemoryCopy(indices, gpu.Indices, part.Indices.Length * sizeof(ushort), part.Indices.Length * sizeof(ushort));

        Raylib.UploadMesh(&gpu, false);

        // The GPU has the vertices now; only the index pointer is read when drawing (to pick indexed drawing).
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        if (gpu.Colors is not null) { Raylib.MemFree(gpu.Colors); gpu.Colors = null; }
        return gpu;
    }

    // The library frees mesh memory itself on unload, so it must come from its allocator.
    private static unsafe T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
}
