using System.Numerics;

namespace Trundex.Engine.Ui;

/// <summary>
/// Where a UI element sits in its parent: the values of a <see cref="RectTransform"/>, in canvas
/// units with y growing downwards.
/// </summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static Placement Fill(float margin = 0) => Fill(margin, margin);

    /// <summary>Fills the parent, inset by one margin left and right and another top and bottom.</summary>
    public static Placement Fill(float horizontal, float vertical) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * horizontal, -2 * vertical));

    /// <summary>A fixed size whose pivot sits on an anchor point of the parent (both given as 0..1 fractions).</summary>
    public static Placement At(float anchorX, float anchorY, float x, float y, float width, float height) =>
        new(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A strip across the parent's full width at the top (y from the top) or bottom.</summary>
    public static Placement Band(float anchorY, float y, float height, float margin = 0) =>
        new(new Vector2(0, anchorY), new Vector2(1, anchorY), new Vector2(0.5f, anchorY), new Vector2(0, y), new Vector2(-2 * margin, height));
}
