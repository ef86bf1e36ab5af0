/*
 * Checks font loading inside a hidden window, once with the default sources and once with a list
 * whose only file does not exist. Both tests run their whole body on the shared window thread,
 * open the window before loading, and attach a memory sink to the log beforehand so that the lines
 * written during loading can be examined.
 */
using Trundex.Desktop.Fonts;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;
using Trundex.Engine.Logging;

namespace Trundex.Desktop.Tests.Fonts;

[Collection(WindowCollection.Name)]
public class FontLibraryWindowTests(WindowThread thread)
{
    [WindowFact]
    public void The_font_has_every_character_the_app_shows() => thread.Invoke(() =>
    {
        using var window = new DesktopWindow(new WindowOptions { Hidden = true });
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        using var fonts = FontLibrary.Load(log);

        Assert.False(fonts.IsBuiltIn);
        Assert.Empty(fonts.Missing);
        foreach (var c in "●开启关闭闪光Aé…")
        {
            Assert.True(fonts.HasGlyph(c), $"no glyph for {c}");
            Assert.True(fonts.Advance(c) > 0, $"no advance for {c}");
        }
        // Four exactly square characters at size 20 would measure 80, so the range below accepts
        // an average of 15 to 25 for each.
        var wide = fonts.Measure("开启闪光", 20);
        Assert.InRange(wide.X, 60, 100); // four square characters of about the text size
        Assert.Contains(sink.Texts(LogLevel.Info), t => t.StartsWith("Font loaded from WenQuanYi Micro Hei"));
    });

    [WindowFact]
    public void Without_any_font_file_the_built_in_font_stands_in_with_a_clear_line() => thread.Invoke(() =>
    {
        using var window = new DesktopWindow(new WindowOptions { Hidden = true });
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        // The only source is a path that does not exist, so nothing but the built-in font can
        // supply the glyphs checked below.
        using var fonts = FontLibrary.Load(log, new[] { new FontSource("Gone", "/nonexistent/gone.ttf") });

        Assert.True(fonts.IsBuiltIn);
        Assert.True(fonts.HasGlyph('A'));
        Assert.True(fonts.Measure("Hello", 20).X > 0);
        Assert.Contains(sink.Texts(LogLevel.Warning), t => t.Contains("built-in font"));
    });
}
