using System.Numerics;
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
    public static Slider Slider(Transform parent, string name, Layout layout, string caption, float min, float max, float value)
    {
        var row = UiKit.Node(parent, name + " Row", layout);
        UiKit.Label(row.Transform, name + " Caption", new Layout(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(170, 0)), caption, 34, Palette.Text, TextAnchor.MiddleLeft);
        var track = UiKit.Panel(row.Transform, name, new Layout(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(95, 0), new Vector2(-210, -34)), new Color(1, 1, 1, 0.22f), cornerRadius: 14);
        var fillArea = UiKit.Node(track.Transform, name + " Fill Area", Layout.Fill());
        var fill = UiKit.Panel(fillArea.Transform, name + " Fill", Layout.Fill(), Palette.Accent, cornerRadius: 14);
        var handleArea = UiKit.Node(track.Transform, name + " Handle Area", Layout.Fill());
        var handle = UiKit.Panel(handleArea.Transform, name + " Handle", new Layout(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 30)), Color.White, cornerRadius: 28);
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill.Object.GetComponent<RectTransform>();
        slider.HandleRect = handle.Object.GetComponent<RectTransform>();
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Button Button(Transform parent, string name, Layout layout, string caption, Action onClick, Color? color = null) =>
        UiKit.Button(parent, name, layout, caption, onClick, color ?? Palette.Panel, fontSize: 36);

    public static Image Panel(Transform parent, string name, Layout layout) => UiKit.Panel(parent, name, layout, PanelColor, cornerRadius: 28);

    /// <summary>A row of buttons <paramref name="y"/> up from the bottom; its shown buttons stand side by side from the left.</summary>
    public static Transform Row(Transform parent, string name, int slots, float y)
    {
        var row = UiKit.Node(parent, name, Layout.Fill());
        var arrange = row.Object.AddComponent<ToolRow>();
        arrange.Slots = slots;
        arrange.Y = y;
        return row.Transform;
    }

    /// <summary>The n-th of <paramref name="count"/> equal cells of a row across the screen, <paramref name="y"/> up from the bottom.</summary>
    public static Layout Cell(int n, int count, float y, float height = 110)
    {
        const float margin = 24;
        var width = (1080 - margin * (count + 1)) / count;
        return Layout.At(0, 1, margin + n * (width + margin), -y, width, height);
    }
}
