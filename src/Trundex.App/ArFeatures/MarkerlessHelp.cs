using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;

namespace Trundex.App.ArFeatures;

/// <summary>An immediate-mode "Start" button in the top right corner that starts markerless tracking.</summary>
public sealed class MarkerlessHelp : Component
{
    public override void OnUiPass()
    {
        var gui = Runtime.Gui;
        var h = 0.1f * Runtime.Screen.Height;
        gui.Skin.Button.FontSize = 36;
        if (gui.Button(new Rect(Runtime.Screen.Width - 3 * h, 20, 3 * h, h), "Start"))
            ArTracker.Instance(Runtime).StartMarkerlessTracking();
    }
}
