namespace Trundex.Desktop.Fonts;

/// <summary>Glyphs rasterised for the font, and how long that took; see <see cref="FontLibrary.Gather"/>.</summary>
public sealed record GatheredGlyphs(GlyphGatherer Glyphs, TimeSpan Time)
{
    /// <summary>The atlas laid out from the glyphs; null when no font gave any.</summary>
    internal AtlasPicture? Atlas { get; init; }

    /// <summary>Frees the glyphs and the atlas when they were not handed to a font.</summary>
    public void Release()
    {
        Atlas?.Release();
        Glyphs.Release();
    }
}
