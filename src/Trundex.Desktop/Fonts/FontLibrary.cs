using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Logging;

namespace Trundex.Desktop.Fonts;

/// <summary>
/// The app's one font: every character the app shows (<see cref="AppGlyphs"/>), rasterised large and
/// drawn scaled with smoothing (mipmapped). Characters come from the first font of the chain that has them;
/// when no font file serves, the drawing library's small built-in font (ASCII only) is used.
/// Needs the window (the atlas is a GPU texture).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int RasterSize = 64;
    private const int AtlasPadding = 4;

    private readonly HashSet<int> _glyphs;
    private bool _disposed;

    private FontLibrary(Font font, bool builtIn, IReadOnlyList<string> sources, IReadOnlyList<int> missing, TimeSpan loadTime)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Sources = sources;
        Missing = missing;
        LoadTime = loadTime;
        _glyphs = new HashSet<int>();
        for (var i = 0; i < font.GlyphCount; i++)
            if (AdvanceAt(i) > 0) _glyphs.Add(GlyphAt(i).Value);
    }

    private unsafe GlyphInfo GlyphAt(int index) => Font.Glyphs[index];

    // The built-in font leaves the advance at 0, meaning "the width of the glyph's picture".
    private unsafe float AdvanceAt(int index) => Font.Glyphs[index].AdvanceX > 0 ? Font.Glyphs[index].AdvanceX : Font.Recs[index].Width;

    public Font Font { get; }

    /// <summary>True when no font file could be used and the built-in font stands in.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Names of the font files that gave glyphs, in the order tried.</summary>
    public IReadOnlyList<string> Sources { get; }

    /// <summary>Characters wanted but found in no font; they draw as "?".</summary>
    public IReadOnlyList<int> Missing { get; }

    public TimeSpan LoadTime { get; }

    public bool HasGlyph(int codepoint) => _glyphs.Contains(codepoint);

    /// <summary>How far the pen moves for the character at the raster size; 0 when the font lacks it.</summary>
    public float Advance(int codepoint)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        return GlyphAt(index).Value == codepoint ? AdvanceAt(index) : 0;
    }

    /// <summary>Size in pixels of the text drawn at <paramref name="fontSize"/> (lines split at '\n').</summary>
    public Vector2 Measure(string text, float fontSize) => Raylib.MeasureTextEx(Font, text, fontSize, Spacing(fontSize));

    public void Draw(string text, Vector2 topLeft, float fontSize, Color tint) =>
        Raylib.DrawTextEx(Font, text, topLeft, fontSize, Spacing(fontSize), tint);

    /// <summary>Extra space between characters: none for font files, whose advances include it.</summary>
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    /// <summary>Rasterises the characters and builds the font: needs the window.</summary>
    public static FontLibrary Load(Log log, IReadOnlyList<FontSource>? chain = null, IReadOnlyList<int>? codepoints = null) =>
        FromGlyphs(Gather(log, chain, codepoints), log);

    /// <summary>
    /// The part of loading that needs no window: it can run on a worker while the window opens.
    /// Its result goes to <see cref="FromGlyphs"/>.
    /// </summary>
    public static GatheredGlyphs Gather(Log log, IReadOnlyList<FontSource>? chain = null, IReadOnlyList<int>? codepoints = null)
    {
        var watch = Stopwatch.StartNew();
        var glyphs = GlyphGatherer.Gather(chain ?? FontSource.SystemChain, codepoints ?? AppGlyphs.Codepoints, RasterSize, log);
        var atlas = glyphs.Found.Count == 0 ? null : AtlasPicture.Lay(glyphs, RasterSize, AtlasPadding);
        return new GatheredGlyphs(glyphs, watch.Elapsed) { Atlas = atlas };
    }

    /// <summary>Uploads the font's atlas from glyphs gathered before: needs the window.</summary>
    public static FontLibrary FromGlyphs(GatheredGlyphs gathered, Log log)
    {
        var watch = Stopwatch.StartNew();
        var glyphs = gathered.Glyphs;
        if (gathered.Atlas is not { } atlas)
        {
            log.Warning("No font file could be used; text falls back to the built-in font (ASCII only).");
            return new FontLibrary(Raylib.GetFontDefault(), true, Array.Empty<string>(), glyphs.Missing.ToArray(), gathered.Time + watch.Elapsed);
        }

        var font = Upload(atlas);
        var library = new FontLibrary(font, false, glyphs.SourcesUsed.ToArray(), glyphs.Missing.ToArray(), gathered.Time + watch.Elapsed);
        log.Info($"Font loaded from {string.Join(" + ", library.Sources)}: {font.GlyphCount} glyphs at {RasterSize} px in " +
                 $"{library.LoadTime.TotalMilliseconds:0.#} ms ({gathered.Time.TotalMilliseconds:0.#} ms rasterising and laying out).");
        if (glyphs.Missing.Count > 0)
            log.Warning($"No font has {string.Join(" ", glyphs.Missing.Select(c => $"U+{c:X4}"))}; these characters draw as \"?\".");
        return library;
    }

    private static unsafe Font Upload(AtlasPicture atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas.Image);
        atlas.FreeImage();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = RasterSize,
            GlyphCount = atlas.Count,
            GlyphPadding = AtlasPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}
