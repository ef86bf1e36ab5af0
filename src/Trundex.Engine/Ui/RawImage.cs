using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>A texture drawn as it is (a video frame, a camera picture), tinted by the colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions from its top-left corner; a negative size flips it.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
