using System.Text;

namespace Trundex.Desktop.Rendering;

/// <summary>Breaks text into lines no wider than a width, at spaces; a word wider than the width keeps a line of its own.</summary>
public static class TextWrap
{
    public static string Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        if (maxWidth <= 0 || text.Length == 0 || measure(text) <= maxWidth) return text;
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' '))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                var candidate = line + " " + word;
                if (measure(candidate) <= maxWidth) { line.Append(' ').Append(word); continue; }
                result.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
