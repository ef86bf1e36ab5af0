using Trundex.Engine.Core;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking;

namespace Trundex.App.Ar;

/// <summary>
/// A line on screen that says why the marker is gone while markerless tracking runs without a
/// surface: nothing known at the centre of the view, or the phone moving too fast. It reads the
/// listener on the markerless parent and is empty while tracking or before tracking starts.
/// </summary>
public sealed class TrackingHint : Component
{
    public const string Searching = "Looking for the floor or a table…";
    public const string TooFast = "Slow down: the camera cannot follow";

    public MarkerlessTracking? listener;

    public override void Update()
    {
        var text = GetComponent<Text>();
        if (text is null || listener is null) return;
        text.Content = listener.GetTrackingState() switch
        {
            ArTrackingCode.Searching => Searching,
            ArTrackingCode.TooFast => TooFast,
            _ => "",
        };
    }
}
