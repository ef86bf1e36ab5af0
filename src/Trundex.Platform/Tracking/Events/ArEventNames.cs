namespace Trundex.Platform.Tracking.Events;

/// <summary>The names of the events the tracking SDK's components raise.</summary>
public static class ArEventNames
{
    /// <summary>An image target's picture was recognised in the camera picture.</summary>
    public const string Find = "find";

    /// <summary>A player's video is prepared and its first picture is available.</summary>
    public const string Ready = "ready";

    /// <summary>A player reached the end of its video.</summary>
    public const string End = "end";

    public const string Complete = "complete";

    public const string Progress = "progress";

    /// <summary>Something cannot be done (a video that cannot be played); the data says why.</summary>
    public const string Error = "error";
}
