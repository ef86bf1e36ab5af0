using System.Numerics;

namespace Trundex.Engine.Ui;

/// <summary>Conversions between window pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The window point in the rectangle's own space: canvas units from its pivot, y down (compare
    /// with <see cref="RectTransform.LocalRect"/>). False when the rectangle is gone or scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || rect.IsDestroyed || rect.Object.IsDestroyed) return false;
        var layout = rect.Layout;
        if (layout.Scale.X == 0 || layout.Scale.Y == 0 || !float.IsFinite(layout.Scale.X) || !float.IsFinite(layout.Scale.Y)) return false;
        localPoint = (screenPoint - layout.Origin) / layout.Scale;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect is not null && !rect.IsDestroyed && rect.ScreenRect.Contains(screenPoint);
}
