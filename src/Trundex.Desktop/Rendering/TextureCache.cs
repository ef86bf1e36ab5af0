using System.Diagnostics;
using Raylib_cs;
using Trundex.Engine.Rendering;
using Trundex.Engine.Video;
using EngineTexture = Trundex.Engine.Rendering.Texture2D;
using Log = Trundex.Engine.Logging.Log;
using Texture2D = Raylib_cs.Texture2D;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their pixels change.
/// New pixels of the same size go into the same GPU texture (a video plays without a new texture
/// per frame); only a new size makes a new one. Textures not drawn for a while (their scene is
/// gone) are freed by <see cref="EvictUnused"/>. A 4:2:0 video picture is sent as it is and turned
/// into colours by a shader (<see cref="YuvPicture"/>); that draws into a render texture, so such a
/// picture must first be asked for outside a 3D view (<see cref="Prepare"/>). Lit surfaces get
/// their textures through <see cref="GetForSurface"/>, all in one drawing state.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<(int Id, bool Surface), Entry> _uploaded = new();
    private readonly List<(int, bool)> _stale = new();
    private readonly List<EngineTexture> _videoPictures = new();
    private readonly Log? _log;
    private YuvShader? _yuvShader;
    private byte[] _converted = Array.Empty<byte>();
    private byte[] _resampled = Array.Empty<byte>();
    private int _frame;

    private struct Entry
    {
        public Texture2D Gpu;
        public YuvPicture? Planar;
        public int Version, Width, Height, LastUsedFrame;
    }

    /// <param name="log">Where a shader that does not compile is reported.</param>
    public TextureCache(Log? log = null) => _log = log;

    /// <summary>Textures held on the GPU now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Updates of a GPU texture in place so far, and the time they took on this thread.</summary>
    public long InPlaceUpdates { get; private set; }

    public TimeSpan InPlaceUpdateTime => Stopwatch.GetElapsedTime(0, _inPlaceTicks);

    private long _inPlaceTicks;

    /// <summary>Tells the cache which frame is being drawn, for <see cref="EvictUnused"/>.</summary>
    public void BeginFrame(int frame) => _frame = frame;

    /// <summary>
    /// Brings the video pictures drawn in the last frame up to date with their newest pictures.
    /// Called before a frame's drawing begins: a software renderer then has no part of the frame
    /// queued, and making the picture does not wait for it.
    /// </summary>
    public void RefreshVideoPictures()
    {
        for (var i = 0; i < _videoPictures.Count; i++)
        {
            var texture = _videoPictures[i];
            if (_uploaded.TryGetValue((texture.Id, false), out var entry) && entry.Planar is not null && _frame - entry.LastUsedFrame <= 1)
            {
                if (entry.Version != texture.Version) Get(texture);
            }
            else _videoPictures.RemoveAt(i--);
        }
    }

    /// <summary>
    /// Brings a planar picture up to date where that is allowed (outside a 3D view), so that the
    /// <see cref="Get"/> inside the view finds it current. Other textures need nothing.
    /// </summary>
    public void Prepare(EngineTexture texture)
    {
        if (texture.Format == TextureFormat.Yuv420) Get(texture);
    }

    public Texture2D Get(EngineTexture texture) => Fetch(texture, surface: false);

    /// <summary>
    /// The texture for a lit surface. Every one is drawn in the same state: RGBA8, bilinear, no
    /// mipmaps, repeating, sides a power of two (a picture of other sides, or one meant unfiltered,
    /// gets a copy of its own stretched to the next power of two: its texture coordinates stay valid),
    /// so a software driver makes the lighting shader's code once for all of them. A video picture is
    /// drawn as it is made.
    /// </summary>
    public Texture2D GetForSurface(EngineTexture texture) =>
        Fetch(texture, surface: texture.Format != TextureFormat.Yuv420 && !IsSurfaceReady(texture));

    /// <summary>Whether a texture's own upload is already in the surfaces' state.</summary>
    public static bool IsSurfaceReady(EngineTexture texture) =>
        texture.Smooth && PowerOfTwoPicture.IsSide(texture.Width) && PowerOfTwoPicture.IsSide(texture.Height);

    private unsafe Texture2D Fetch(EngineTexture texture, bool surface)
    {
        var key = (texture.Id, surface);
        _uploaded.TryGetValue(key, out var entry);
        entry.LastUsedFrame = _frame;
        if (entry.Gpu.Id != 0 && entry.Version == texture.Version)
        {
            _uploaded[key] = entry;
            return entry.Gpu;
        }
        if (texture.Format == TextureFormat.Yuv420 && YuvShader() is { } shader) return GetPlanar(texture, ref entry, shader);
        var pixels = texture.Format == TextureFormat.Yuv420 ? ConvertOnCpu(texture) : texture.Pixels;
        var (width, height) = (texture.Width, texture.Height);
        var inPlace = entry.Gpu.Id != 0 && entry.Planar is null && entry.Width == width && entry.Height == height;
        if (surface)
        {
            // A picture that changes keeps its stretching buffer; one uploaded once leaves it to the collector.
            var into = inPlace ? _resampled : Array.Empty<byte>();
            pixels = PowerOfTwoPicture.Resample(pixels, width, height, ref into);
            if (inPlace) _resampled = into;
            (width, height) = (PowerOfTwoPicture.Side(width), PowerOfTwoPicture.Side(height));
        }

        if (inPlace)
        {
            var start = Stopwatch.GetTimestamp();
            fixed (byte* data = pixels) Raylib.UpdateTexture(entry.Gpu, data);
            _inPlaceTicks += Stopwatch.GetTimestamp() - start;
            InPlaceUpdates++;
            entry.Version = texture.Version;
            _uploaded[key] = entry;
            return entry.Gpu;
        }

        Unload(entry);
        entry.Planar = null;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(entry.Gpu, texture.Smooth || surface ? TextureFilter.Bilinear : TextureFilter.Point);
        entry.Version = texture.Version;
        // The picture's own size: new pixels of it go into the same texture.
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        _uploaded[key] = entry;
        return entry.Gpu;
    }

    private Texture2D GetPlanar(EngineTexture texture, ref Entry entry, YuvShader shader)
    {
        var start = Stopwatch.GetTimestamp();
        if (entry.Planar is { } planar && planar.Width == texture.Width && planar.Height == texture.Height)
        {
            planar.Upload(texture.Pixels);
            InPlaceUpdates++;
        }
        else
        {
            Unload(entry);
            planar = new YuvPicture(texture.Width, texture.Height, texture.Pixels, texture.Smooth);
            entry.Planar = planar;
            if (!_videoPictures.Contains(texture)) _videoPictures.Add(texture);
        }
        planar.Convert(shader);
        _inPlaceTicks += Stopwatch.GetTimestamp() - start;
        entry.Gpu = planar.Target.Texture;
        entry.Version = texture.Version;
        (entry.Width, entry.Height) = (texture.Width, texture.Height);
        _uploaded[(texture.Id, false)] = entry;
        return entry.Gpu;
    }

    private YuvShader? YuvShader()
    {
        if (_yuvShader is null)
        {
            _yuvShader = new YuvShader();
            if (!_yuvShader.IsValid) _log?.Error("The shader that shows video pictures did not compile; they are converted on the CPU.");
        }
        return _yuvShader.IsValid ? _yuvShader : null;
    }

    private byte[] ConvertOnCpu(EngineTexture texture)
    {
        var bytes = texture.Width * texture.Height * 4;
        if (_converted.Length != bytes) _converted = new byte[bytes];
        YuvToRgba.Convert(texture.Pixels, _converted, texture.Width, texture.Height, 0, texture.Height);
        return _converted;
    }

    private static void Unload(in Entry entry)
    {
        if (entry.Planar is { } planar) planar.Dispose();
        else if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
    }

    /// <summary>Frees the textures not used in the last <paramref name="keepFrames"/> frames.</summary>
    public void EvictUnused(int keepFrames)
    {
        _stale.Clear();
        foreach (var (id, entry) in _uploaded)
            if (_frame - entry.LastUsedFrame > keepFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            Unload(_uploaded[id]);
            _uploaded.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Unload(entry);
        _uploaded.Clear();
        _yuvShader?.Dispose();
        _yuvShader = null;
    }
}
