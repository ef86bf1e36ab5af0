/*
 * Reads a multipart add request into a TargetForm, stopping at the first field that breaks a rule.
 * ReadAsync returns either a form or an error text, with the other one null, so callers test for
 * one of them. The picture is only checked for being present and not empty; its bytes are not
 * decoded here.
 */
using System.Globalization;

namespace Trundex.Cloud.Service;

/// <summary>The fields of an add request, checked; the error text says what is wrong.</summary>
public sealed record TargetForm(string Name, string Metadata, string Url, int? Width, int? Height, byte[] Picture)
{
    public const int MaxName = 200;
    public const int MaxText = 4096;
    public const int MaxSize = 100_000;

    public static async Task<(TargetForm? Form, string? Error)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasFormContentType) return (null, "send the target as multipart/form-data with a \"picture\" file and a \"name\"");
        var form = await request.ReadFormAsync(ct);
        var file = form.Files.GetFile("picture");
        if (file is null || file.Length == 0) return (null, "the \"picture\" file is missing");
        // Trimmed before the checks, so a name of spaces counts as missing and a line break at the
        // end is dropped rather than refused.
        var name = form["name"].ToString().Trim();
        if (name.Length == 0) return (null, "the \"name\" is missing");
        if (name.Length > MaxName) return (null, $"the \"name\" is longer than {MaxName} characters");
        if (name.Any(char.IsControl)) return (null, "the \"name\" holds control characters");
        var metadata = form["metadata"].ToString();
        var url = form["url"].ToString();
        if (metadata.Length > MaxText || url.Length > MaxText) return (null, $"\"metadata\" and \"url\" may hold at most {MaxText} characters");
        if (!TryReadSize(form["width"].ToString(), out var width)) return (null, $"\"width\" must be a whole number from 1 to {MaxSize}");
        if (!TryReadSize(form["height"].ToString(), out var height)) return (null, $"\"height\" must be a whole number from 1 to {MaxSize}");
        using var buffer = new MemoryStream((int)file.Length);
        await file.CopyToAsync(buffer, ct);
        return (new TargetForm(name, metadata, url, width, height, buffer.ToArray()), null);
    }

    /// <summary>
    /// An empty field succeeds with null, which makes RecognitionService use the picture's own
    /// size. NumberStyles.None takes digits only: "640" gives 640, while "+5", " 5", "0" and
    /// "100001" are refused.
    /// </summary>
    private static bool TryReadSize(string text, out int? value)
    {
        value = null;
        if (text.Length == 0) return true;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1 || v > MaxSize) return false;
        value = v;
        return true;
    }
}
