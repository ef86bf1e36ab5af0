namespace Trundex.Platform.Tracking;

/// <summary>What the tracker looks for: surfaces to place things on, pictures, or both.</summary>
public enum ArTrackingMode { Markerless, Image, MarkerlessAndImage }
