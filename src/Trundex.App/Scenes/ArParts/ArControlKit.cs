using Trundex.App.Scenes.Kit;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.ArParts;

/// <summary>The AR scenes' own controls: draggable sliders with a caption, small buttons and panels.</summary>
public static class ArControlKit
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.82f);

    /// <summary>A horizontal slider the finger drags, with its caption on the left.</summary>
    public static Slider Slider(Transform parent, string name, Placement layout, string caption, float min, float max, float value) =>
        UiBuilder.Slider(parent, name, layout, caption, min, max, value, new SliderLook(Palette.Text, 34, new Color(1, 1, 1, 0.22f), Palette.Accent, Color.White));

    public static Button Button(Transform parent, string name, Placement layout, string caption, Action onClick, Color? color = null) =>
        UiBuilder.Button(parent, name, layout, caption, onClick, Palette.Button(color ?? Palette.Panel, 36));

    public static Image Panel(Transform parent, string name, Placement layout) => UiBuilder.Panel(parent, name, layout, PanelColor, cornerRadius: 28);

    /// <summary>The n-th of <paramref name="count"/> equal cells of a row across the screen, <paramref name="y"/> up from the bottom.</summary>
    public static Placement Cell(int n, int count, float y, float height = 110)
    {
        const float margin = 24;
        var width = (1080 - margin * (count + 1)) / count;
        return Placement.At(0, 1, margin + n * (width + margin), -y, width, height);
    }
}
