using Raylib_cs;

namespace Trundex.Desktop.Fonts;

/// <summary>
/// The font's atlas laid out and mipmapped on the CPU, before the window is there: the glyphs in
/// the atlas's order, each one's place in it, and the picture. Only the upload needs the window.
/// The glyphs' pictures stay the gatherer's until the font takes them.
/// </summary>
internal sealed unsafe class AtlasPicture
{
    private AtlasPicture(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Image = image;
    }

    public GlyphInfo* Glyphs { get; private set; }

    public Rectangle* Recs { get; private set; }

    public int Count { get; }

    public Image Image { get; private set; }

    public static AtlasPicture Lay(GlyphGatherer gatherer, int rasterSize, int padding)
    {
        var count = gatherer.Found.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var i = 0;
        foreach (var glyph in gatherer.Found.Values) glyphs[i++] = glyph;

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, count, rasterSize, padding, 0);
        // Text is mostly drawn far smaller than the raster size: smaller copies keep it from shimmering.
        // Made on the CPU: the GPU's own mipmapping takes ~100 ms on a software renderer.
        Raylib.ImageMipmaps(&image);
        return new AtlasPicture(glyphs, recs, count, image);
    }

    /// <summary>Frees the picture (after its upload, or when no font was made).</summary>
    public void FreeImage()
    {
        if (Image.Data is null) return;
        Raylib.UnloadImage(Image);
        Image = default;
    }

    /// <summary>Frees everything but the glyphs' own pictures, for a font that was never made.</summary>
    public void Release()
    {
        FreeImage();
        if (Recs is not null) Raylib.MemFree(Recs);
        if (Glyphs is not null) Raylib.MemFree(Glyphs);
        Recs = null;
        Glyphs = null;
    }
}
