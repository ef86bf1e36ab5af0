/*
 * Checks how glyphs are collected from an ordered chain of font sources, where a later source
 * fills in what earlier ones lack. Each test passes a chain to the Gather helper, which asks for
 * the same wanted characters, then looks at which sources were used, which characters stayed
 * missing and what was logged. Tests that expect glyphs release the gatherer in a finally block,
 * so a failed assertion does not skip it.
 */
using Trundex.Desktop.Fonts;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Logging;

namespace Trundex.Desktop.Tests.Fonts;

public class GlyphGathererTests
{
    private const int Kai = 0x5F00;      // 开
    private const int Dot = 0x25CF;      // ●
    /// <summary>
    /// Covers plain Latin, an accented letter, a symbol and a Chinese character, plus the space and
    /// the no-break space (0xA0), which have no ink and so are compared by advance, not by image
    /// width.
    /// </summary>
    private static readonly int[] Wanted = { 'A', ' ', 0xA0, 0xE9, Dot, Kai };

    private static GlyphGatherer Gather(IReadOnlyList<FontSource> chain, MemoryLogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        return GlyphGatherer.Gather(chain, Wanted, 32, log);
    }

    [RequiresFontsFact(RequiresFontsFactAttribute.WenQuanYi)]
    public void The_collection_font_alone_gives_Latin_symbols_and_Chinese()
    {
        var gatherer = Gather(FontSource.SystemChain, new MemoryLogSink());
        try
        {
            Assert.Empty(gatherer.Missing);
            Assert.Equal(new[] { "WenQuanYi Micro Hei" }, gatherer.SourcesUsed);
            Assert.All(new[] { 'A', 0xE9, Dot, Kai }, c => Assert.True(gatherer.Found[c].Image.Width > 0));
            Assert.Equal(gatherer.Found[' '].AdvanceX, gatherer.Found[0xA0].AdvanceX);
        }
        finally { gatherer.Release(); }
    }

    [RequiresFontsFact(RequiresFontsFactAttribute.DejaVu, RequiresFontsFactAttribute.Droid)]
    public void Without_it_the_chain_takes_Latin_from_one_font_and_Chinese_from_the_next()
    {
        var sink = new MemoryLogSink();
        // The system entries are picked by position, so reordering the system chain changes what
        // this test and the next one load. The missing file comes first to show that a failed
        // source does not end the search.
        var chain = new[] { new FontSource("Gone", "/nonexistent/gone.ttc"), FontSource.SystemChain[1], FontSource.SystemChain[2] };

        var gatherer = Gather(chain, sink);
        try
        {
            Assert.Empty(gatherer.Missing);
            Assert.Equal(new[] { "DejaVu Sans", "Droid Sans Fallback" }, gatherer.SourcesUsed);
            Assert.Single(sink.Texts(LogLevel.Warning), t => t.StartsWith("Font Gone (/nonexistent/gone.ttc) not used"));
        }
        finally { gatherer.Release(); }
    }

    [RequiresFontsFact(RequiresFontsFactAttribute.DejaVu)]
    public void A_character_no_font_has_is_reported_missing_rather_than_drawn_empty()
    {
        // With a single source in the chain, the Chinese character has no later font to fall back
        // on.
        var gatherer = Gather(new[] { FontSource.SystemChain[1] }, new MemoryLogSink());
        try
        {
            Assert.Equal(new[] { Kai }, gatherer.Missing);
            Assert.False(gatherer.Found.ContainsKey(Kai));
        }
        finally { gatherer.Release(); }
    }

    [Fact]
    public void A_file_that_is_no_font_is_skipped_with_one_line()
    {
        // The GUID keeps runs that share the temp folder from writing to or deleting each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "this is not a font");
        try
        {
            var sink = new MemoryLogSink();
            var gatherer = Gather(new[] { new FontSource("Junk", path) }, sink);

            Assert.Empty(gatherer.Found);
            // The junk file supplies nothing, so all six wanted characters count as missing, the
            // space included.
            Assert.Equal(Wanted.Length, gatherer.Missing.Count);
            Assert.Single(sink.Texts(LogLevel.Warning), t => t.StartsWith("Font Junk"));
        }
        finally { File.Delete(path); }
    }
}
