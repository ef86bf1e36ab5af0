namespace Trundex.Desktop.Fonts;

/// <summary>Glyphs rasterised for the font, and how long that took; see <see cref="FontLibrary.Gather"/>.</summary>
public sealed record GatheredGlyphs(GlyphGatherer Glyphs, TimeSpan Time);
