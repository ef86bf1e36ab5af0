using Trundex.App.Ar;
using Trundex.App.Scenes.Kit;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.ArParts;

/// <summary>The AR scenes' own controls: draggable sliders with a caption, small buttons and panels.</summary>
public static class ArControlKit
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.82f);

    /// <summary>A horizontal slider the finger drags, with its caption on the left; one whose range spans 0 fills from 0.</summary>
    public static Slider Slider(Transform parent, string name, Placement layout, string caption, float min, float max, float value)
    {
        var slider = UiBuilder.Slider(parent, name, layout, caption, min, max, value, new SliderLook(Palette.Text, 34, new Color(1, 1, 1, 0.22f), Palette.Accent, Color.White));
        if (min < 0 && max > 0) slider.FillFromValue = 0;
        return slider;
    }

    public static Button Button(Transform parent, string name, Placement layout, string caption, Action onClick, Color? color = null) =>
        UiBuilder.Button(parent, name, layout, caption, onClick, Palette.Button(color ?? Palette.Panel, 36));

    /// <summary>Behind a label that stands over the camera picture: dark enough for light text to read over any room.</summary>
    public static readonly Color BackingColor = new(0.02f, 0.03f, 0.05f, 0.8f);

    /// <summary>
    /// A label over the room on a backing of its own ("NAME Backing", placed as given), so that it
    /// reads over a bright wall as well as a dark floor. The backing is shown only while the label
    /// has something to say.
    /// </summary>
    public static Text BackedLabel(Transform parent, string name, Placement layout, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var backing = UiBuilder.Panel(parent, name + " Backing", layout, BackingColor, cornerRadius: 18);
        backing.RaycastTarget = false;
        var label = UiBuilder.Label(backing.Transform, name, Placement.Fill(16, 6), text, fontSize, color, alignment);
        var follow = backing.Object.AddComponent<BackingFollowsText>();
        (follow.backing, follow.text) = (backing, label);
        return label;
    }

    public static Image Panel(Transform parent, string name, Placement layout) => UiBuilder.Panel(parent, name, layout, PanelColor, cornerRadius: 28);

    /// <summary>A row of buttons <paramref name="y"/> up from the bottom; its shown buttons stand side by side from the left.</summary>
    public static Transform Row(Transform parent, string name, int slots, float y)
    {
        var row = UiBuilder.Node(parent, name, Placement.Fill());
        var arrange = row.Object.AddComponent<ToolRow>();
        arrange.Slots = slots;
        arrange.Y = y;
        return row.Transform;
    }

    /// <summary>The n-th of <paramref name="count"/> equal cells of a row across the screen, <paramref name="y"/> up from the bottom.</summary>
    public static Placement Cell(int n, int count, float y, float height = 110)
    {
        const float margin = 24;
        var width = (1080 - margin * (count + 1)) / count;
        return Placement.At(0, 1, margin + n * (width + margin), -y, width, height);
    }
}
