namespace Trundex.Platform.Share;

/// <summary>What the recipient reads: the message text with the link added once.</summary>
public static class ShareMessage
{
    public const string SecureScheme = "https";

    public static string Compose(string text, string link)
    {
        if (string.IsNullOrEmpty(link)) return text;
        if (text.Contains(link, StringComparison.OrdinalIgnoreCase)) return text;
        var url = link.Contains("://", StringComparison.Ordinal) ? link : SecureScheme + "://" + link;
        return text.Length == 0 ? url : text + " " + url;
    }
}
