using System.Numerics;
using Raylib_cs;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Logging;
using GpuMesh = Raylib_cs.Mesh;
using GpuTexture = Raylib_cs.Texture2D;

namespace Trundex.Bench;

/// <summary>A scene dump's items uploaded for the drawing library's own DrawMesh: each one's mesh parts, texture (a white texel when it has none) and world matrix.</summary>
internal sealed class DumpOnGpu : IDisposable
{
    private readonly MeshCache _meshes = new(new Log());
    private readonly TextureCache _textures = new();

    public DumpOnGpu(SceneDump dump)
    {
        var white = new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Parts = dump.Items.Select(i => _meshes.Get(i.Mesh).ToArray()).ToArray();
        Textures = dump.Items.Select(i => i.TextureId >= 0 ? _textures.Get(dump.Textures[i.TextureId]) : white).ToArray();
        Models = dump.Items.Select(i => Matrix4x4.Transpose(i.Model)).ToArray();
    }

    public GpuMesh[][] Parts { get; }

    public GpuTexture[] Textures { get; }

    public Matrix4x4[] Models { get; }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
    }
}
