/*
 * Builds share sheet elements in code, each as a scene object whose RectTransform places it under
 * a parent. Node creates that object, and Row and Fill call it with preset anchors. Paint and
 * Label then add a graphic to a rect the caller already has, while Button combines Paint, a click
 * listener and a captioned child node. Nothing is kept here, so callers hold the returned
 * components to change them later.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.Platform.Share;

/// <summary>Small builders for the share sheet's elements, in canvas units of the 1080 x 1920 reference (y down).</summary>
internal static class SheetUi
{
    public static readonly Color Scrim = new(0, 0, 0, 0.6f);
    public static readonly Color Card = new(0.12f, 0.13f, 0.16f, 0.98f);
    public static readonly Color ButtonColor = new(0.22f, 0.23f, 0.28f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.97f, 1f);
    public static readonly Color DimText = new(0.70f, 0.72f, 0.76f, 1f);
    public static readonly Color NoticeBacking = new(0.55f, 0.12f, 0.10f, 1f);

    /// <summary>
    /// Size is added to the span between the anchors, so on a stretched axis it is a difference,
    /// not a length: Row with margin 40 passes -80, which leaves 1000 of a 1080-wide parent.
    /// </summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.Object.Runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A strip across the parent's width, <paramref name="top"/> units below its top edge.</summary>
    public static RectTransform Row(Transform parent, string name, float top, float height, float margin) =>
        Node(parent, name, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-2 * margin, height));

    public static Image Fill(Transform parent, string name, Color color)
    {
        var rect = Node(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return Paint(rect, color);
    }

    /// <summary>
    /// Adds a new Image on each call, so recolour through the returned one instead of painting
    /// again.
    /// </summary>
    public static Image Paint(RectTransform rect, Color color, float cornerRadius = 0)
    {
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(RectTransform rect, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = rect.Object.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        // Keeps text from taking the pointer, so a press on a caption reaches the button's
        // background.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform rect, string caption, Action onClick)
    {
        var background = Paint(rect, ButtonColor, cornerRadius: 30);
        var button = rect.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        // Stretched over the button with a centred pivot, so -20 leaves 10 units free at each
        // side.
        var label = Node(rect.Transform, rect.Object.Name + " Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, 0));
        Label(label, caption, 40, TextColor, TextAnchor.MiddleCenter);
        return button;
    }
}
