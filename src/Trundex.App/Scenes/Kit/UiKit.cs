using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes.Kit;

/// <summary>Builds the app's UI elements: canvases, panels, labels and buttons in the app's style.</summary>
public static class UiKit
{
    /// <param name="expand">Scale so that the whole 1080 x 1920 reference fits in any window (portrait layouts then stand whole in a landscape or square one).</param>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0, bool expand = false)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ExpandToFitReference = expand;
        return canvas;
    }

    /// <summary>An element with a rect and nothing to draw (a group, an anchor for children).</summary>
    public static RectTransform Node(Transform parent, string name, Layout layout)
    {
        var obj = parent.Object.Runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        Place(rect, layout);
        return rect;
    }

    public static void Place(RectTransform rect, Layout layout)
    {
        rect.AnchorMin = layout.AnchorMin;
        rect.AnchorMax = layout.AnchorMax;
        rect.Pivot = layout.Pivot;
        rect.AnchoredPosition = layout.Position;
        rect.SizeDelta = layout.Size;
    }

    public static Image Panel(Transform parent, string name, Layout layout, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var rect = Node(parent, name, layout);
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    public static Text Label(Transform parent, string name, Layout layout, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Node(parent, name, layout);
        var label = rect.Object.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption never takes the pointer from the button.</summary>
    public static Button Button(Transform parent, string name, Layout layout, string caption, Action onClick, Color? color = null, int fontSize = 48)
    {
        var background = Panel(parent, name, layout, color ?? Palette.PanelLight, cornerRadius: Math.Min(layout.Size.Y, 120) * 0.3f);
        var button = background.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        Label(background.Transform, name + " Label", Layout.Fill(), caption, fontSize, Palette.Text);
        return button;
    }

    /// <summary>A horizontal bar with a filled part that follows the value.</summary>
    public static Slider Bar(Transform parent, string name, Layout layout, float min, float max)
    {
        var track = Panel(parent, name, layout, new Color(1, 1, 1, 0.15f), cornerRadius: layout.Size.Y / 2);
        var fillArea = Node(track.Transform, "Fill Area", Layout.Fill());
        var fill = Panel(fillArea.Transform, "Fill", Layout.Fill(), Palette.Accent, cornerRadius: layout.Size.Y / 2);
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill.Object.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Interactable = false;
        slider.DisabledColor = Color.White; // a progress bar, not a greyed-out control
        slider.TargetGraphic = track;
        return slider;
    }
}
