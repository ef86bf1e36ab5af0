namespace Trundex.Platform.Tracking;

/// <summary>Where the tracker is: not set up, camera and tracking ready, or tracking surfaces.</summary>
public enum ArTrackingState { NotInitialised, Ready, Tracking }
