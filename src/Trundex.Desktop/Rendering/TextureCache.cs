using Raylib_cs;
using EngineTexture = Trundex.Engine.Rendering.Texture2D;

namespace Trundex.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures, uploaded on first use and again when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version, int Width, int Height)> _uploaded = new();

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (_uploaded.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
            return entry.Gpu;

        if (entry.Gpu.Id != 0 && entry.Width == texture.Width && entry.Height == texture.Height)
        {
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            _uploaded[texture.Id] = (entry.Gpu, texture.Version, texture.Width, texture.Height);
            return entry.Gpu;
        }

        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _uploaded[texture.Id] = (gpu, texture.Version, texture.Width, texture.Height);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
