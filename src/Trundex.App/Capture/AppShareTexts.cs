using Trundex.Platform.Share;

namespace Trundex.App.Capture;

/// <summary>The texts the app shares: the defaults of every picture share and of the app recommendation.</summary>
public static class AppShareTexts
{
    public const string Subject = "Download APP Trundex";

    /// <summary>The words, two spaces and a line feed: the link follows on its own line.</summary>
    public const string Message = "I have captured This with Trundex App Play Store Link  \n";

    public const string Title = "android app";

    public const string AppTextSubject = "Trundex";

    /// <summary>Every picture share starts with these; the link is the store link after one space.</summary>
    public static ShareDefaults PictureShare(string storeLink) => new(Subject, Message, Title, " " + storeLink);

    public static string AppTextBody(string storeLink) => "Download APP Trundex " + storeLink;
}
