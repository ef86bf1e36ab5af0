namespace Trundex.Platform.Store;

/// <summary>Store identifiers of apps (their package names) and the store page each one has.</summary>
public static class StoreAppId
{
    public const string PageLinkPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>Letters, digits, dots and underscores only, so the identifier can never change the link around it.</summary>
    public static bool IsValid(string? appId)
    {
        if (string.IsNullOrEmpty(appId)) return false;
        foreach (var c in appId)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_')) return false;
        return true;
    }

    public static string PageLink(string appId) => PageLinkPrefix + appId;
}
