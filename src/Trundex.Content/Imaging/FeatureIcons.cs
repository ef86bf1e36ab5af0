/*
 * Draws menu cards and icons on a fresh canvas and returns each as a texture. Paint picks two
 * colours from the availability flag, then layers distance functions in the order of its Fill
 * calls, so later shapes cover earlier ones. A distance function is negative inside its shape, as
 * Ellipse shows for the one outline that is worked out here.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>
/// The feature menu's pictures: a card for an item's background and one line drawing for each
/// feature, white on a clear ground (tint them), or greyed for a feature that is not there yet.
/// </summary>
public static class FeatureIcons
{
    public const int Size = 160;

    private static readonly Color Accent = Color.FromBytes(255, 112, 40);

    /// <summary>A rounded card in the given colour with a lighter rim, for a menu item's background.</summary>
    public static Texture2D Card(Color face, int width = 256, int height = 128)
    {
        var c = new PixelCanvas(width, height);
        c.Clear(Color.Clear);
        var centre = new Vector2(width / 2f, height / 2f);
        var half = new Vector2(width / 2f - 2, height / 2f - 2);
        // Takes the face's alpha, so a translucent card gets a rim just as translucent.
        var rim = Color.Lerp(face, Color.White, 0.18f) with { A = face.A };
        c.Fill(Shapes.RoundedBox(centre, half, height * 0.2f), rim);
        // Shrinking the half size and the corner radius by the same 3 pixels keeps the corners
        // concentric and the rim evenly wide: at height 128 the radius goes from 25.6 to 22.6.
        c.Fill(Shapes.RoundedBox(centre, half - new Vector2(3), height * 0.2f - 3), face);
        return c.ToTexture("Feature Card");
    }

    public static Texture2D Paint(FeatureIcon icon, bool available = true)
    {
        var c = new PixelCanvas(Size, Size);
        c.Clear(Color.Clear);
        var ink = available ? Color.White : new Color(0.55f, 0.56f, 0.6f);
        var accent = available ? Accent : new Color(0.45f, 0.46f, 0.5f);
        // The drawings are laid out on a 160-unit grid with y running down. P scales positions and
        // k scales lengths, so both are needed for the icons to follow a change of Size.
        var k = Size / 160f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        switch (icon)
        {
            case FeatureIcon.Markerless:
                // A floor in perspective with a placement ring and a pin standing on it.
                c.Fill(Shapes.Polyline(new[] { P(20, 130), P(50, 90), P(110, 90), P(140, 130), P(20, 130) }, 6 * k), ink);
                c.Fill(p => Ellipse(p, P(80, 112), 30 * k, 10 * k, 5 * k), accent);
                c.Fill(Shapes.Segment(P(80, 110), P(80, 58), 7 * k), ink);
                c.Fill(Shapes.Circle(P(80, 46), 16 * k), accent);
                break;
            case FeatureIcon.VideoOnPicture:
                // Cutting the smaller box out of the larger leaves a frame 8 units wide: 60 - 52
                // across and 44 - 36 down.
                c.Fill(Shapes.Subtract(Shapes.RoundedBox(P(80, 80), P(60, 44), 8 * k), Shapes.RoundedBox(P(80, 80), P(52, 36), 4 * k)), ink);
                c.Fill(Shapes.Polygon(new[] { P(68, 58), P(104, 80), P(68, 102) }), accent);
                break;
            case FeatureIcon.PictureTargets:
                c.Fill(Shapes.Subtract(Shapes.RoundedBox(P(70, 86), P(50, 40), 6 * k), Shapes.RoundedBox(P(70, 86), P(43, 33), 3 * k)), ink);
                c.Fill(Shapes.Polygon(new[] { P(34, 116), P(62, 78), P(84, 104), P(96, 92), P(108, 116) }), ink);
                // The badge is filled after the frame because it covers the frame's upper right
                // corner; the plus sign then goes on top, white even when the feature is
                // unavailable.
                c.Fill(Shapes.Circle(P(122, 40), 24 * k), accent);
                c.Fill(Shapes.Union(Shapes.Segment(P(110, 40), P(134, 40), 7 * k), Shapes.Segment(P(122, 28), P(122, 52), 7 * k)), Color.White);
                break;
            case FeatureIcon.Recording:
                c.Fill(Shapes.Ring(P(80, 80), 52 * k, 8 * k), ink);
                c.Fill(Shapes.Circle(P(80, 80), 28 * k), available ? new Color(0.92f, 0.18f, 0.16f) : accent);
                break;
            case FeatureIcon.Cloud:
                c.Fill(Shapes.Union(Shapes.Circle(P(58, 88), 26 * k), Shapes.Circle(P(88, 72), 32 * k), Shapes.Circle(P(114, 92), 22 * k),
                    Shapes.RoundedBox(P(84, 102), P(50, 12), 10 * k)), ink);
                c.Fill(Shapes.Polyline(new[] { P(70, 96), P(82, 108), P(104, 82) }, 8 * k), accent);
                break;
            case FeatureIcon.Torch:
                c.Fill(Shapes.Polygon(new[] { P(52, 40), P(108, 40), P(96, 70), P(64, 70) }), ink);
                c.Fill(Shapes.RoundedBox(P(80, 102), P(14, 32), 5 * k), ink);
                c.Fill(Shapes.Union(Shapes.Segment(P(80, 26), P(80, 8), 6 * k), Shapes.Segment(P(50, 30), P(38, 16), 6 * k), Shapes.Segment(P(110, 30), P(122, 16), 6 * k)), accent);
                break;
            default:
                // A new FeatureIcon member needs its own case above, or painting it ends here.
                throw new ArgumentOutOfRangeException(nameof(icon), icon, "There is no picture for this feature.");
        }
        return c.ToTexture((available ? "Feature " : "Feature (not available) ") + icon);
    }

    /// <summary>Distance to the outline of an ellipse, roughly, for a stroke of the given width.</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry, float width)
    {
        // Dividing by the radii turns the ellipse into a unit circle, and the smaller radius turns
        // the result back into pixels. This is exact only along the short axis: with radii 30 and
        // 10 and width 5, the stroke is 5 wide at the front and back but 15 at the sides.
        var q = (p - centre) / new Vector2(rx, ry);
        return MathF.Abs(q.Length() - 1) * MathF.Min(rx, ry) - width / 2;
    }
}
