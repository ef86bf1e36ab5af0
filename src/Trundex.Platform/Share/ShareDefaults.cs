namespace Trundex.Platform.Share;

/// <summary>The texts every share request starts with; the app supplies them.</summary>
public sealed record ShareDefaults(string Subject, string Text, string Title, string Link)
{
    /// <summary>Nothing preset: a request with these and no file shares nothing.</summary>
    public static readonly ShareDefaults None = new("", "", "", "");
}
