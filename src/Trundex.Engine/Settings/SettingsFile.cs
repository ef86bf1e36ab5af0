/*
 * Turns a set of settings into JSON bytes and back. Write sorts the keys and emits one object per
 * value, skipping text that UTF-8 cannot hold, while TryRead checks the envelope first and then
 * each entry, and stops at the first thing that does not fit. Both directions share the format
 * number and the kind names, so changing either makes files already saved unreadable. No state is
 * kept between calls.
 */
using System.Text.Json;

namespace Trundex.Engine.Settings;

/// <summary>
/// The settings file's text: a JSON object with the format number and every value with its kind,
/// e.g. <c>{"format":1,"values":{"Rateus_clicked":{"kind":"int","value":1}}}</c>. Floats that JSON
/// cannot hold as numbers (NaN, the infinities) are written as the texts "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Format = 1;

    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    /// <summary>The file's bytes; a value whose text is broken UTF-16 is left out and reported.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values, Action<string> leftOut)
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer and passes the rest on when disposed, so this block must
        // end before the newline is appended and the bytes are taken.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteStartObject("values");
            // Ordinal order makes the output independent of the dictionary's order: equal sets
            // give equal bytes.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var value = values[key];
                // Checked before the entry's object is opened, so a skipped value leaves no
                // half-written entry behind.
                if (!IsWellFormed(key) || (value.Kind == SettingKind.String && !IsWellFormed(value.Text ?? "")))
                {
                    leftOut(key);
                    continue;
                }
                json.WriteStartObject(key);
                WriteValue(json, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills the object that the caller has opened and will close; the property names and kinds
    /// must match what TryReadValue looks for.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, SettingValue value)
    {
        switch (value.Kind)
        {
            case SettingKind.Int:
                json.WriteString("kind", IntKind);
                json.WriteNumber("value", value.Int);
                break;
            case SettingKind.Float:
                json.WriteString("kind", FloatKind);
                // WriteNumber throws for NaN and the infinities, so these go out as text under the
                // same kind.
                if (float.IsFinite(value.Float)) json.WriteNumber("value", value.Float);
                else json.WriteString("value", NonFiniteText(value.Float));
                break;
            default:
                json.WriteString("kind", StringKind);
                json.WriteString("value", value.Text ?? "");
                break;
        }
    }

    /// <summary>Reads the file's bytes; false with the reason when they are not a settings file of this format.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, SettingValue> values, out string problem)
    {
        // On failure this may already hold the entries read before the bad one; callers should use
        // it only when the result is true.
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("its top level is not an object", out problem);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var number))
                return Fail("it has no format number", out problem);
            // Tested before the values are looked at, so a file of another format is refused
            // whole, not half understood.
            if (number != Format) return Fail($"its format {number} is not the known format {Format}", out problem);
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return Fail("it has no \"values\" object", out problem);

            foreach (var entry in entries.EnumerateObject())
            {
                // One bad entry rejects the whole file.
                if (!TryReadValue(entry.Value, out var value))
                    return Fail($"the value of \"{entry.Name}\" is not a kind with a matching value", out problem);
                // If a key appears twice, the later entry wins.
                values[entry.Name] = value;
            }
        }
        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out SettingValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var raw))
            return false;

        switch (kind.GetString())
        {
            // A number that is not a 32-bit integer, such as 1.5 or 3000000000, fails the guard
            // and ends in the default case.
            case IntKind when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i):
                value = SettingValue.Of(i);
                return true;
            case FloatKind when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out var f):
                value = SettingValue.Of(f);
                return true;
            // A float may come as text only in the three spellings NonFiniteText writes; "1.5" in
            // quotes is refused.
            case FloatKind when raw.ValueKind == JsonValueKind.String && TryParseNonFinite(raw.GetString(), out var g):
                value = SettingValue.Of(g);
                return true;
            case StringKind when raw.ValueKind == JsonValueKind.String:
                value = SettingValue.Of(raw.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the reason and leave in one statement.
    /// </summary>
    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    /// <summary>
    /// Expects a non-finite value: whatever is neither NaN nor positive comes out as "-Infinity".
    /// </summary>
    private static string NonFiniteText(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // Decides success by the text, since the 0 given for unknown text is only a filler.
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>False for text with a lone surrogate, which has no UTF-8 form.</summary>
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is a valid pair; the extra step skips its
            // second half, which the next check would otherwise take for a lone one. For D83D DE00
            // at index 0, the loop goes on at index 2.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            // Reached by a high surrogate with no low one after it, also at the end of the text,
            // and by a low one with no high one before it.
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}
