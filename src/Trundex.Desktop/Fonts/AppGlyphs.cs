namespace Trundex.Desktop.Fonts;

/// <summary>
/// The characters the app's text may use, loaded into the font atlas at start. A character not
/// listed here draws as "?": add the app's new words below.
/// </summary>
public static class AppGlyphs
{
    /// <summary>Chinese words the app shows (torch on / torch off).</summary>
    public const string Chinese = "开启闪光" + "关闭闪光";

    /// <summary>Symbols and punctuation beyond Latin-1.</summary>
    public const string Symbols = "●○•…—–−→←↑↓≈×÷±°“”‘’€™✓✔✕★☆≡‹›";

    public static IReadOnlyList<int> Codepoints { get; } = Build();

    private static int[] Build()
    {
        // A plain list sorted once: a sorted set of ints is compiled at start-up only for this.
        var codepoints = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            if (c != 0xAD) codepoints.Add(c); // the soft hyphen is never drawn
        foreach (var text in new[] { Chinese, Symbols })
            foreach (var rune in text.EnumerateRunes()) codepoints.Add(rune.Value);
        codepoints.Sort();
        return codepoints.Distinct().ToArray();
    }
}
