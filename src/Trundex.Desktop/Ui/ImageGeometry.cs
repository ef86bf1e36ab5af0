using System.Numerics;
using EngineRect = Trundex.Engine.Rendering.Rect;

namespace Trundex.Desktop.Ui;

/// <summary>
/// Where a picture goes inside its element: kept to its proportions if asked, cut to the fill
/// amount from the left of the screen, and the matching part of its source (a negative source
/// size flips the picture, as the drawing library expects).
/// </summary>
internal static class ImageGeometry
{
    public static EngineRect FitAspect(EngineRect rect, float sourceWidth, float sourceHeight)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var scale = MathF.Min(rect.Width / sourceWidth, rect.Height / sourceHeight);
        var w = sourceWidth * scale;
        var h = sourceHeight * scale;
        return new EngineRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    /// <summary>The shown part of <paramref name="dest"/> and of <paramref name="source"/> for a fill from the left.</summary>
    public static (EngineRect Dest, EngineRect Source) Fill(EngineRect dest, EngineRect source, float fill, Vector2 screenScale)
    {
        var flipX = screenScale.X < 0;
        var flipY = screenScale.Y < 0;
        var shownDest = dest with { Width = dest.Width * fill };
        var shownWidth = source.Width * fill;
        // Flipped, the screen's left shows the source's right end.
        var sourceX = flipX ? source.X + source.Width - shownWidth : source.X;
        var shownSource = new EngineRect(sourceX, source.Y, flipX ? -shownWidth : shownWidth, flipY ? -source.Height : source.Height);
        return (shownDest, shownSource);
    }
}
