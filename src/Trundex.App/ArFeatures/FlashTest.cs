using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;

namespace Trundex.App.ArFeatures;

/// <summary>Two immediate-mode buttons on the left edge that switch the phone's torch on (top) and off (bottom).</summary>
public sealed class FlashTest : Component
{
    public override void OnUiPass()
    {
        var gui = Runtime.Gui;
        float height = Runtime.Screen.Height;
        var h = 0.1f * height;
        gui.Skin.Button.FontSize = 36;
        if (gui.Button(new Rect(10, 20, 3 * h, h), "开启闪光")) ArTracker.Instance(Runtime).SetTorch(true);
        if (gui.Button(new Rect(10, height - h, 3 * h, h), "关闭闪光")) ArTracker.Instance(Runtime).SetTorch(false);
    }
}
