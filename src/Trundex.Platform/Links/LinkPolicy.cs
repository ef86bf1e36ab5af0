namespace Trundex.Platform.Links;

/// <summary>
/// Which links the app may hand to the desktop: absolute http and https addresses with a host, and
/// links of the app's own deep-link schemes. Everything else — other schemes (file:, javascript:),
/// relative paths, malformed text, whitespace or control characters — is refused with a reason.
/// </summary>
public sealed class LinkPolicy
{
    /// <summary>Longer links are refused: no page of the app needs one, and openers choke on them.</summary>
    public const int MaximumLength = 4096;

    private readonly HashSet<string> _deepLinkSchemes;

    public LinkPolicy(IEnumerable<string> deepLinkSchemes)
    {
        _deepLinkSchemes = new HashSet<string>(deepLinkSchemes.Select(s => s.ToLowerInvariant()), StringComparer.Ordinal);
        _deepLinkSchemes.Remove(Uri.UriSchemeHttp);
        _deepLinkSchemes.Remove(Uri.UriSchemeHttps);
    }

    public IReadOnlyCollection<string> DeepLinkSchemes => _deepLinkSchemes;

    /// <summary>True when the link may be opened; otherwise the reason, fit for a log line (it never repeats the link).</summary>
    public bool Allows(string? link, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(link)) return Refuse("the link is empty", out reason);
        if (link.Length > MaximumLength) return Refuse($"the link is longer than {MaximumLength} characters", out reason);
        foreach (var c in link)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
                return Refuse("the link holds whitespace or control characters", out reason);

        var colon = link.IndexOf(':');
        if (colon <= 0 || !IsScheme(link.AsSpan(0, colon)))
            return Refuse("the link is not an absolute address with a scheme", out reason);
        var scheme = link[..colon].ToLowerInvariant();
        var isWeb = scheme is "http" or "https";
        if (!isWeb && !_deepLinkSchemes.Contains(scheme))
            return Refuse($"links of the scheme \"{scheme}\" are not opened", out reason);
        if (isWeb && !link.AsSpan(colon).StartsWith("://"))
            return Refuse("the web address has no host", out reason);
        if (link.Length == colon + 1
            || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || !string.Equals(uri.Scheme, scheme, StringComparison.Ordinal))
            return Refuse("the link is malformed", out reason);
        if (isWeb && uri.Host.Length == 0)
            return Refuse("the web address has no host", out reason);
        return true;
    }

    private static bool IsScheme(ReadOnlySpan<char> text)
    {
        if (!char.IsAsciiLetter(text[0])) return false;
        foreach (var c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        return true;
    }

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
