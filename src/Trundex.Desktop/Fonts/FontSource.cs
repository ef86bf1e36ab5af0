namespace Trundex.Desktop.Fonts;

/// <summary>A font file to take glyphs from; a collection (.ttc) gives its first face.</summary>
public sealed record FontSource(string Name, string Path)
{
    /// <summary>
    /// Debian's fonts, best first: one that has Latin, symbols and Chinese; then Latin and symbols;
    /// then Chinese, for what the others lack.
    /// </summary>
    public static IReadOnlyList<FontSource> SystemChain { get; } = new[]
    {
        new FontSource("WenQuanYi Micro Hei", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"),
        new FontSource("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        new FontSource("Droid Sans Fallback", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
    };

    /// <summary>The bytes of the font as the rasteriser wants them: a plain font file, checked.</summary>
    /// <exception cref="InvalidDataException">The file is no font or is damaged.</exception>
    public byte[] ReadFace()
    {
        var data = File.ReadAllBytes(Path);
        var face = TrueTypeCollection.IsCollection(data) ? TrueTypeCollection.ExtractFace(data) : data;
        FontFileCheck.Validate(face);
        return face;
    }
}
