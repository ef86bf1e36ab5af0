using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// Where one UI rectangle ends up: its size in its own canvas units, its pivot, the window pixel
/// that its pivot lands on, and how many window pixels one of its units covers on each axis
/// (the canvas scale times every local scale on the way, signed when a scale flips it).
/// </summary>
internal readonly record struct UiLayout(Rect Rect, Vector2 Pivot, Vector2 Origin, Vector2 Scale)
{
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>The rectangle relative to its own pivot.</summary>
    public Rect LocalRect => new(-Pivot.X * Rect.Width, -Pivot.Y * Rect.Height, Rect.Width, Rect.Height);

    public Vector2 ToScreen(Vector2 local) => Origin + local * Scale;

    public Rect ScreenRect
    {
        get
        {
            var local = LocalRect;
            var a = ToScreen(new Vector2(local.X, local.Y));
            var b = ToScreen(new Vector2(local.XMax, local.YMax));
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The whole window at one pixel per unit: the parent of a rectangle that is on no canvas.</summary>
    public static UiLayout Screen(Vector2 size) => new(new Rect(0, 0, size.X, size.Y), Vector2.Zero, Vector2.Zero, Vector2.One);

    /// <summary>A canvas: fills the window, measured in canvas units.</summary>
    public static UiLayout ForCanvas(Vector2 screenSize, float scale) =>
        new(new Rect(0, 0, screenSize.X / scale, screenSize.Y / scale), Vector2.Zero, Vector2.Zero, new Vector2(scale));

    /// <summary>A rectangle placed in this one by its anchors, pivot, offset and size.</summary>
    public UiLayout Child(RectTransform rt)
    {
        var parentSize = Size;
        var pivot = rt.Pivot;
        Vector2 size, pivotPosition;
        var fitter = rt.Object.GetComponent<AspectRatioFitter>();
        if (fitter is { Enabled: true } && fitter.TryFitInParent(parentSize, out var fitted))
        {
            size = fitted;
            pivotPosition = parentSize * pivot;
        }
        else
        {
            var anchorMin = parentSize * rt.AnchorMin;
            var anchorMax = parentSize * rt.AnchorMax;
            size = anchorMax - anchorMin + rt.SizeDelta;
            if (fitter is { Enabled: true }) size = fitter.FitOwnAxis(size);
            pivotPosition = anchorMin + (anchorMax - anchorMin) * pivot + rt.AnchoredPosition;
        }
        var rect = new Rect(pivotPosition.X - pivot.X * size.X, pivotPosition.Y - pivot.Y * size.Y, size.X, size.Y);
        var localScale = rt.Transform.LocalScale;
        var origin = ToScreen(pivotPosition - Pivot * parentSize);
        return new UiLayout(rect, pivot, origin, Scale * new Vector2(localScale.X, localScale.Y));
    }
}
