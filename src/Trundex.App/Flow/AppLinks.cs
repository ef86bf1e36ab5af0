namespace Trundex.App.Flow;

/// <summary>The outbound links of the exit panel and the app's store identity: settings of the app.</summary>
public sealed record AppLinks
{
    public string VideoLink { get; init; } = "https://www.youtube.com/@tarvok";
    public string DeveloperPage { get; init; } = "https://play.google.com/store/apps/developer?id=Tarvok";
    public string SocialPageDeepLink { get; init; } = "fb://page/104729311820450";
    public string SocialPageWeb { get; init; } = "https://www.facebook.com/tarvok";
    public string StoreAppId { get; init; } = "com.tarvok.Trundex";

    /// <summary>The web link of the app's own store page, sent with every share.</summary>
    public string StoreLink { get; init; } = "https://play.google.com/store/apps/details?id=com.tarvok.Trundex";

    /// <summary>Link schemes besides http(s) that the desktop may hand to its opener.</summary>
    public static readonly IReadOnlyList<string> DeepLinkSchemes = new[] { "fb" };
}
