namespace Trundex.Platform.Tracking;

/// <summary>The tracking state codes the tracker reports to its listener in markerless mode.</summary>
public static class ArTrackingCode
{
    /// <summary>Nothing reported yet.</summary>
    public const int None = -1;

    /// <summary>Markerless tracking is not running.</summary>
    public const int Stopped = 0;

    /// <summary>A known surface is at the centre of the view: content stands on it.</summary>
    public const int Tracking = 1;

    /// <summary>No known surface at the centre of the view (looking at a wall, at the sky, or at a surface not yet found).</summary>
    public const int Searching = 2;

    /// <summary>The phone moves or turns faster than the tracker can follow.</summary>
    public const int TooFast = 3;
}
