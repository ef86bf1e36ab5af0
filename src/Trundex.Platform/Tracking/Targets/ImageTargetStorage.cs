namespace Trundex.Platform.Tracking.Targets;

/// <summary>How an image target's path is read.</summary>
public static class ImageTargetStorage
{
    /// <summary>A path inside the app's packaged assets (its streaming-assets folder).</summary>
    public const int Assets = 0;

    /// <summary>An absolute file path.</summary>
    public const int Absolute = 1;
}
