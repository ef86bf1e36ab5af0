/*
 * Lines are filled greedily, paragraph by paragraph, into the caller's list, with the measure
 * callback judging each candidate's whole width rather than adding up word widths.
 */
namespace Trundex.Desktop.Ui;

/// <summary>Breaks text into lines that fit a width: at newlines, then at spaces, then inside words too long for a line.</summary>
internal static class TextLines
{
    public static void Wrap(string text, float maxWidth, bool wordWrap, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wordWrap || measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                // An empty line takes the word without a space, so a wrapped paragraph loses its
                // leading spaces.
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // With room for three equal letters, "abcdefgh" gives "abc" and "def"; "gh" stays
                // open for the next word.
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    var fits = LongestFittingPrefix(current, maxWidth, measure);
                    lines.Add(current[..fits]);
                    current = current[fits..];
                }
            }
            lines.Add(current);
        }
    }

    private static int LongestFittingPrefix(string word, float maxWidth, Func<string, float> measure)
    {
        // Starts at one unmeasured, so the caller's loop shortens the word even when no character
        // fits.
        var fits = 1;
        while (fits < word.Length && measure(word[..(fits + 1)]) <= maxWidth) fits++;
        return fits;
    }
}
