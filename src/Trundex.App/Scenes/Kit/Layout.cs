using System.Numerics;

namespace Trundex.App.Scenes.Kit;

/// <summary>
/// Where a UI element sits in its parent, in canvas units of the 1080 x 1920 reference (y down).
/// </summary>
public readonly record struct Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static Layout Fill(float margin = 0) => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * margin));

    /// <summary>A fixed size whose pivot sits on an anchor point of the parent (both given as 0..1 fractions).</summary>
    public static Layout At(float anchorX, float anchorY, float x, float y, float width, float height) =>
        new(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A strip across the parent's full width at the top (y from the top) or bottom.</summary>
    public static Layout Band(float anchorY, float y, float height, float margin = 0) =>
        new(new Vector2(0, anchorY), new Vector2(1, anchorY), new Vector2(0.5f, anchorY), new Vector2(0, y), new Vector2(-2 * margin, height));
}
