/*
 * Turns script text into typed steps plus a list of messages for the lines that could not be read;
 * it runs nothing itself. Load reads a file and passes its text to Parse, which strips comments
 * and gives each remaining line to ParseLine. That splits off the verb, cuts the rest into words
 * and converts them with the small helpers at the end. The helpers report bad input with a
 * FormatException, which Parse catches line by line, so one bad line does not cost the others.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Trundex.Engine.Input;

namespace Trundex.App.Hosting;

/// <summary>
/// A script of input steps, one a line, "#" starting a comment:
/// wait SECONDS | frames N | tap X Y | tap "NAME" | press X Y | move X Y | release X Y |
/// drag X1 Y1 X2 Y2 SECONDS | key NAME | keydown NAME | keyup NAME | screenshot FILE |
/// record start [FILE] | record stop | log TEXT | quit.
/// Coordinates are window pixels from the top left; key names are the engine's (Escape, Return, A, ...).
/// </summary>
public sealed class Script
{
    private Script(IReadOnlyList<ScriptStep> steps, IReadOnlyList<string> errors)
    {
        Steps = steps;
        Errors = errors;
    }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>One message per bad line, with its line number; those lines are left out of <see cref="Steps"/>.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>
    /// Does not throw for a bad line, so a caller has to look at Errors to learn that steps were
    /// left out. The steps keep the order of the lines.
    /// </summary>
    public static Script Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var errors = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            // The comment goes before the trim, so a line with only a comment becomes empty and is
            // skipped. Skipped lines still count in n, which keeps the reported numbers equal to
            // those in the file.
            var line = StripComment(lines[n]).Trim();
            if (line.Length == 0) continue;
            try { steps.Add(ParseLine(n + 1, line)); }
            catch (FormatException e) { errors.Add($"Script line {n + 1}: {Printable(e.Message)}"); }
        }
        return new Script(steps, errors);
    }

    /// <summary>
    /// Reads and parses the script file; null and one sentence in <paramref name="error"/> when the
    /// path is empty, names a folder, or cannot be read.
    /// </summary>
    public static Script? Load(string path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "The script path is empty."; return null; }
        // Reading a folder as a file fails with an access error, which would point the user to the
        // wrong cause, so it is tested first.
        if (Directory.Exists(path)) { error = $"The script {path} is a folder, not a file."; return null; }
        // Bad lines are no failure here: the script comes back with its Errors filled and error
        // stays empty.
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The script {path} could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The text with invisible characters (controls, byte-order marks, other format characters) written as \uXXXX.</summary>
    public static string Printable(string text)
    {
        foreach (var c in text)
            if (IsInvisible(c)) return string.Concat(text.Select(ch => IsInvisible(ch) ? $"\\u{(int)ch:x4}" : ch.ToString()));
        return text;
    }

    private static bool IsInvisible(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    /// <summary>
    /// A # inside quotes belongs to the text: tap "Level #2" # go on is cut only at the second #.
    /// After a quote that is never closed no # is seen as a comment, and Tokenize then rejects the
    /// line.
    /// </summary>
    private static string StripComment(string line)
    {
        var inQuotes = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') inQuotes = !inQuotes;
            else if (line[i] == '#' && !inQuotes) return line[..i];
        }
        return line;
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        // Only a space ends the verb. A tab in its place stays part of the verb, which is then
        // unknown.
        var space = line.IndexOf(' ');
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Runs for every verb, so an unclosed quote makes even a log line an error, although log
        // does not use the words.
        var words = Tokenize(rest);

        ScriptStep Step(ScriptStepKind kind) => new(number, kind);

        switch (verb)
        {
            case "wait":
                Expect(words, 1, "wait SECONDS");
                return Step(ScriptStepKind.Wait) with { Seconds = Seconds(words[0]) };
            case "frames":
                Expect(words, 1, "frames N");
                return Step(ScriptStepKind.Frames) with { Frames = Count(words[0]) };
            // One quoted word is a name, so tap "Play now" becomes TapNamed with the text Play
            // now. An unquoted tap Play falls to the next case, which wants two words and reports
            // the expected forms.
            case "tap" when words.Count == 1 && rest.StartsWith('"'):
                return Step(ScriptStepKind.TapNamed) with { Text = words[0] };
            case "tap":
                Expect(words, 2, "tap X Y or tap \"NAME\"");
                return Step(ScriptStepKind.Tap) with { Point = Point(words[0], words[1]) };
            case "press":
                Expect(words, 2, "press X Y");
                return Step(ScriptStepKind.Press) with { Point = Point(words[0], words[1]) };
            case "move":
                Expect(words, 2, "move X Y");
                return Step(ScriptStepKind.Move) with { Point = Point(words[0], words[1]) };
            case "release":
                Expect(words, 2, "release X Y");
                return Step(ScriptStepKind.Release) with { Point = Point(words[0], words[1]) };
            case "drag":
                Expect(words, 5, "drag X1 Y1 X2 Y2 SECONDS");
                return Step(ScriptStepKind.Drag) with { Point = Point(words[0], words[1]), To = Point(words[2], words[3]), Seconds = Seconds(words[4]) };
            case "key":
                Expect(words, 1, "key NAME");
                return Step(ScriptStepKind.Key) with { Key = Key(words[0]) };
            case "keydown":
                Expect(words, 1, "keydown NAME");
                return Step(ScriptStepKind.KeyDown) with { Key = Key(words[0]) };
            case "keyup":
                Expect(words, 1, "keyup NAME");
                return Step(ScriptStepKind.KeyUp) with { Key = Key(words[0]) };
            case "screenshot":
                Expect(words, 1, "screenshot FILE");
                return Step(ScriptStepKind.Screenshot) with { Text = words[0] };
            case "record" when words.Count == 1 && words[0] == "stop":
                return Step(ScriptStepKind.RecordStop);
            // Without a file name the text is empty. Any other wording, such as "record stop now",
            // falls to the case below and is an error.
            case "record" when words.Count is 1 or 2 && words[0] == "start":
                return Step(ScriptStepKind.RecordStart) with { Text = words.Count == 2 ? words[1] : "" };
            case "record":
                throw new FormatException("expected 'record start', 'record start FILE' or 'record stop'.");
            // Takes the raw rest of the line, so quotes and repeated spaces stay in the logged
            // text.
            case "log":
                if (rest.Length == 0) throw new FormatException("log needs a text.");
                return Step(ScriptStepKind.Log) with { Text = rest };
            case "quit":
                Expect(words, 0, "quit");
                return Step(ScriptStepKind.Quit);
            default:
                throw new FormatException($"unknown step '{verb}'.");
        }
    }

    /// <summary>
    /// Has to run before words is indexed: a missing word would otherwise raise an
    /// ArgumentOutOfRangeException, which Parse does not catch, and the whole script would be lost.
    /// </summary>
    private static void Expect(List<string> words, int count, string form)
    {
        if (words.Count != count) throw new FormatException($"expected '{form}'.");
    }

    /// <summary>
    /// Splits at spaces outside quotes and drops the quote marks: "Play now" 5 gives the two words
    /// Play now and 5. There is no escape for a quote inside a word.
    /// </summary>
    private static List<string> Tokenize(string text)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        var quoted = false;
        foreach (var ch in text)
        {
            if (ch == '"') { inQuotes = !inQuotes; quoted = true; continue; }
            if (ch == ' ' && !inQuotes)
            {
                // Several spaces in a row add no empty words, but quoted lets an explicit ""
                // through as an empty word.
                if (current.Length > 0 || quoted) words.Add(current.ToString());
                current.Clear();
                quoted = false;
                continue;
            }
            current.Append(ch);
        }
        if (inQuotes) throw new FormatException("a quote is not closed.");
        if (current.Length > 0 || quoted) words.Add(current.ToString());
        return words;
    }

    /// <summary>
    /// Negative numbers and exponents such as 1e2 pass; NaN and values too large for a float do
    /// not.
    /// </summary>
    private static float Number(string word)
    {
        if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new FormatException($"'{word}' is not a number.");
    }

    private static float Seconds(string word)
    {
        var v = Number(word);
        if (v < 0) throw new FormatException($"'{word}' is not a duration (seconds must not be negative).");
        return v;
    }

    /// <summary>
    /// Digits only, so a sign or a fraction is refused, as is a number beyond the int range. Zero
    /// passes.
    /// </summary>
    private static int Count(string word)
    {
        if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"'{word}' is not a whole number of frames.");
    }

    /// <summary>
    /// Coordinates are not checked against the window, whose size is not known here.
    /// </summary>
    private static Vector2 Point(string x, string y) => new(Number(x), Number(y));

    /// <summary>
    /// Enum.TryParse also accepts numbers, so the digit test turns away text like "13" and
    /// IsDefined turns away values without a name. Case counts: "Escape" is a key, "escape" is not.
    /// An empty word fails in TryParse, so word[0] is not reached for it.
    /// </summary>
    private static KeyCode Key(string word)
    {
        if (Enum.TryParse<KeyCode>(word, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != KeyCode.None && !char.IsDigit(word[0]))
            return key;
        throw new FormatException($"'{word}' is not a key name (names are like Escape, Return, Space, A, Alpha1, LeftArrow, F1).");
    }
}
