using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.Engine.Ui;

/// <summary>
/// Builds UI elements from code: canvases, empty nodes, panels, labels, buttons, progress bars and
/// sliders. Each element is one object with a rectangle, named as given; the parts of a button or a
/// slider are children named after it. Colours and sizes come from the caller.
/// </summary>
public static class UiBuilder
{
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with a rectangle and nothing to draw (a group, an anchor for children).</summary>
    public static RectTransform Node(Transform parent, string name, Placement placement)
    {
        var obj = parent.Object.Runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        Place(rect, placement);
        return rect;
    }

    public static void Place(RectTransform rect, Placement placement)
    {
        rect.AnchorMin = placement.AnchorMin;
        rect.AnchorMax = placement.AnchorMax;
        rect.Pivot = placement.Pivot;
        rect.AnchoredPosition = placement.Position;
        rect.SizeDelta = placement.Size;
    }

    public static Image Panel(Transform parent, string name, Placement placement, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var rect = Node(parent, name, placement);
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text that never takes the pointer from what lies below it.</summary>
    public static Text Label(Transform parent, string name, Placement placement, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Node(parent, name, placement);
        var label = rect.Object.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption, its child "NAME Label"; the caption never takes the pointer from the button.</summary>
    public static Button Button(Transform parent, string name, Placement placement, string caption, Action onClick, ButtonLook look)
    {
        var corner = look.CornerRadius ?? Math.Min(placement.Size.Y, 120) * 0.3f;
        var background = Panel(parent, name, placement, look.Background, corner);
        var button = background.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        Label(background.Transform, name + " Label", Placement.Fill(look.CaptionInset, 0), caption, look.FontSize, look.Caption);
        return button;
    }

    /// <summary>A horizontal bar with a filled part that follows the value; pointers do not move it.</summary>
    public static Slider ProgressBar(Transform parent, string name, Placement placement, float min, float max, Color track, Color fill)
    {
        var round = placement.Size.Y / 2;
        var background = Panel(parent, name, placement, track, round);
        var fillArea = Node(background.Transform, "Fill Area", Placement.Fill());
        var filled = Panel(fillArea.Transform, "Fill", Placement.Fill(), fill, round);
        var slider = background.Object.AddComponent<Slider>();
        slider.FillRect = filled.Object.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Interactable = false;
        slider.DisabledColor = Color.White; // a progress bar, not a greyed-out control
        slider.TargetGraphic = background;
        return slider;
    }

    /// <summary>
    /// A horizontal slider the finger drags, with its caption on the left: a row "NAME Row" holding
    /// "NAME Caption" and the track "NAME" (which has the slider), its "NAME Fill" and "NAME Handle".
    /// </summary>
    public static Slider Slider(Transform parent, string name, Placement placement, string caption, float min, float max, float value, SliderLook look)
    {
        var row = Node(parent, name + " Row", placement);
        Label(row.Transform, name + " Caption", new Placement(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 0)),
            caption, look.CaptionFontSize, look.Caption, TextAnchor.MiddleLeft);
        var track = Panel(row.Transform, name, new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(95, 0), new Vector2(-210, -34)), look.Track, cornerRadius: 14);
        var fillArea = Node(track.Transform, name + " Fill Area", Placement.Fill());
        var fill = Panel(fillArea.Transform, name + " Fill", Placement.Fill(), look.Fill, cornerRadius: 14);
        var handleArea = Node(track.Transform, name + " Handle Area", Placement.Fill());
        var handle = Panel(handleArea.Transform, name + " Handle", new Placement(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 30)), look.Handle, cornerRadius: 28);
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill.Object.GetComponent<RectTransform>();
        slider.HandleRect = handle.Object.GetComponent<RectTransform>();
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
