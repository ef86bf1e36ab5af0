using System.Diagnostics;
using Raylib_cs;
using EngineTexture = Trundex.Engine.Rendering.Texture2D;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their pixels change.
/// New pixels of the same size go into the same GPU texture (a video plays without a new texture
/// per frame); only a new size makes a new one. Textures not drawn for a while (their scene is
/// gone) are freed by <see cref="EvictUnused"/>.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _uploaded = new();
    private readonly List<int> _stale = new();
    private int _frame;

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version, Width, Height, LastUsedFrame;
    }

    /// <summary>Textures held on the GPU now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Updates of a GPU texture in place so far, and the time they took on this thread.</summary>
    public long InPlaceUpdates { get; private set; }

    public TimeSpan InPlaceUpdateTime => Stopwatch.GetElapsedTime(0, _inPlaceTicks);

    private long _inPlaceTicks;

    /// <summary>Tells the cache which frame is being drawn, for <see cref="EvictUnused"/>.</summary>
    public void BeginFrame(int frame) => _frame = frame;

    public unsafe Texture2D Get(EngineTexture texture)
    {
        _uploaded.TryGetValue(texture.Id, out var entry);
        entry.LastUsedFrame = _frame;
        if (entry.Gpu.Id != 0 && entry.Version == texture.Version)
        {
            _uploaded[texture.Id] = entry;
            return entry.Gpu;
        }

        if (entry.Gpu.Id != 0 && entry.Width == texture.Width && entry.Height == texture.Height)
        {
            var start = Stopwatch.GetTimestamp();
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            _inPlaceTicks += Stopwatch.GetTimestamp() - start;
            InPlaceUpdates++;
            entry.Version = texture.Version;
            _uploaded[texture.Id] = entry;
            return entry.Gpu;
        }

        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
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
            entry.Gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        entry.Version = texture.Version;
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        _uploaded[texture.Id] = entry;
        return entry.Gpu;
    }

    /// <summary>Frees the textures not used in the last <paramref name="keepFrames"/> frames.</summary>
    public void EvictUnused(int keepFrames)
    {
        _stale.Clear();
        foreach (var (id, entry) in _uploaded)
            if (_frame - entry.LastUsedFrame > keepFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            Raylib.UnloadTexture(_uploaded[id].Gpu);
            _uploaded.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
    }
}
