using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. All of it is in canvas units with
/// y growing downwards: anchors (0,0) are the parent's top-left corner and (1,1) its bottom-right;
/// the pivot (0,0) is the element's own top-left corner. The object's local scale (x, y) scales
/// the element about its pivot. The rectangle of a canvas's own object is the whole canvas.
/// Read here, the layout is worked out on the spot, so it always matches the current values.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private Vector2 _anchorMin = Centre;
    private Vector2 _anchorMax = Centre;
    private Vector2 _pivot = Centre;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            InvalidateUiLayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            InvalidateUiLayout();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>Offset of the pivot from the point the anchors and the pivot pick in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>The rectangle in the parent's rectangle, from its top-left corner, before the local scale.</summary>
    public Rect Rect => Layout.Rect;

    /// <summary>The rectangle relative to this element's own pivot (x from <c>LocalRect.X</c> to <c>LocalRect.XMax</c>).</summary>
    public Rect LocalRect => Layout.LocalRect;

    public Vector2 Size => Layout.Size;

    /// <summary>Where the element is in the window, in pixels from the top left.</summary>
    public Rect ScreenRect => Layout.ScreenRect;

    /// <summary>Window pixels per canvas unit of this element on each axis (negative when flipped).</summary>
    public Vector2 ScreenScale => Layout.Scale;

    /// <summary>The canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(Object);

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent's rectangle.</summary>
    public RectTransform Stretch() => Stretch(0, 0, 0, 0);

    /// <summary>Fills the parent's rectangle less the given margins, in canvas units.</summary>
    public RectTransform Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left * (1 - Pivot.X) - right * Pivot.X, top * (1 - Pivot.Y) - bottom * Pivot.Y);
        return this;
    }

    /// <summary>A fixed-size element whose pivot sits <paramref name="position"/> away from one anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>A fixed-size element with its pivot <paramref name="position"/> away from the anchor point, pivot = anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, position, size);

    internal UiLayout Layout => LayoutOf(Object);

    private static UiLayout LayoutOf(SceneObject obj)
    {
        var screen = new Vector2(obj.Runtime.Screen.Width, obj.Runtime.Screen.Height);
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.Layout;
        var parent = obj.Transform.Parent?.Object;
        var parentLayout = parent is null ? UiLayout.Screen(screen) : LayoutOf(parent);
        var rt = obj.GetComponent<RectTransform>();
        return rt is null ? parentLayout : parentLayout.Child(rt);
    }
}
