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
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            if (c != 0xAD) set.Add(c); // the soft hyphen is never drawn
        foreach (var text in new[] { Chinese, Symbols })
            foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }
}
