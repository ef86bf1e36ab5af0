namespace Trundex.Engine.Rendering;

/// <summary>
/// The part of a picture that fills a view of another aspect without stretching: the largest
/// centred rectangle of the view's aspect (the picture's sides or its top and bottom are cut off).
/// </summary>
public static class FillCrop
{
    /// <summary>The rectangle, in the picture's pixels from the top left; the whole picture when a size is not positive.</summary>
    public static Rect Of(float width, float height, float viewAspect)
    {
        if (!(width > 0) || !(height > 0) || !(viewAspect > 0) || !float.IsFinite(viewAspect)) return new Rect(0, 0, MathF.Max(0, width), MathF.Max(0, height));
        if (width / height > viewAspect)
        {
            var shown = height * viewAspect;
            return new Rect((width - shown) / 2, 0, shown, height);
        }
        var tall = width / viewAspect;
        return new Rect(0, (height - tall) / 2, width, tall);
    }
}
