/*
 * Paints the still card once, in the constructor, and derives each frame from it by fading and
 * scaling. Render maps every output pixel back to a point on the card, Sample mixes the four card
 * pixels around that point, and the result is laid over the ground colour. Render leaves the card
 * unchanged, so frames can be made in any order.
 */
using System.Numerics;
using Trundex.Content.Imaging;
using Trundex.Engine.Rendering;

namespace Trundex.Tools.OpeningVideo;

/// <summary>
/// The pictures of the opening: the maker's badge with the app's name under it on the splash's
/// dark ground; it fades in while growing a little, holds, and fades out. Everything sits inside
/// the middle 56 % of the square, the part every screen shape shows.
/// </summary>
public sealed class OpeningFrames
{
    public const int Size = 640;
    public const int FramesPerSecond = 30;
    public const float FadeSeconds = 0.7f;
    public const float HoldSeconds = 1.6f;
    public const string Title = "TRUNDEX";

    public static readonly Color Ground = new(0.07f, 0.08f, 0.10f, 1f);

    private readonly Vector4[] _card;

    public OpeningFrames() => _card = PaintCard();

    /// <summary>
    /// Two fades of 0.7 s and a hold of 1.6 s make 3 s, so 90 frames; rounding keeps a small float
    /// error from dropping one.
    /// </summary>
    public static int FrameCount => (int)MathF.Round((2 * FadeSeconds + HoldSeconds) * FramesPerSecond);

    /// <summary>Frame <paramref name="index"/> as RGBA rows from the top.</summary>
    public void Render(int index, byte[] rgba)
    {
        var t = index / (float)FramesPerSecond;
        var total = 2 * FadeSeconds + HoldSeconds;
        // Frame 0 gives 0, frame 45 (1.5 s) gives 1 and frame 89 gives about 0.05; Max holds an
        // index past the end at 0.
        var alpha = t < FadeSeconds ? t / FadeSeconds : t > total - FadeSeconds ? Math.Max(0, (total - t) / FadeSeconds) : 1f;
        var grow = Math.Min(1f, t / FadeSeconds);
        var scale = 0.92f + 0.08f * Smooth(grow);
        var ground = new Vector3(Ground.R, Ground.G, Ground.B);
        var centre = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Dividing by the scale goes from output pixel to card position, so growth leaves
                // no gaps. The half pixels make it scale about pixel centres. At scale 0.92, x = 0
                // reads from about -27.8, off the card, and shows plain ground.
                var sx = (x + 0.5f - centre) / scale + centre - 0.5f;
                var sy = (y + 0.5f - centre) / scale + centre - 0.5f;
                var c = Sample(sx, sy);
                var a = c.W * alpha;
                var rgb = ground * (1 - a) + new Vector3(c.X, c.Y, c.Z) * a;
                var i = (y * Size + x) * 4;
                rgba[i] = ToByte(rgb.X);
                rgba[i + 1] = ToByte(rgb.Y);
                rgba[i + 2] = ToByte(rgb.Z);
                rgba[i + 3] = 255;
            }
    }

    private static Vector4[] PaintCard()
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Clear(Color.Clear);
        var logo = Pictures.Logo(240);
        var left = (Size - logo.Width) / 2;
        const int top = 160;
        for (var y = 0; y < logo.Height; y++)
            for (var x = 0; x < logo.Width; x++)
            {
                var c = logo.GetPixel(x, y);
                if (c.A > 0) canvas.Blend(left + x, top + y, new Color(c.R, c.G, c.B, 1), c.A);
            }
        const float height = 40;
        var width = StrokeLetters.WordWidth(Title) * height;
        foreach (var stroke in StrokeLetters.Word(Title, new Vector2((Size - width) / 2, 428), height))
            canvas.Fill(Shapes.Polyline(stroke, 7), Color.White);
        canvas.Fill(Shapes.RoundedBox(new Vector2(Size / 2f, 488), new Vector2(36, 3), 3), Pictures.Orange);

        var card = new Vector4[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var c = canvas[x, y];
                card[y * Size + x] = new Vector4(c.R, c.G, c.B, c.A);
            }
        return card;
    }

    private Vector4 Sample(float x, float y)
    {
        // Floor matters left of zero: a bare cast would turn -0.5 into 0 and make the fraction
        // negative.
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    /// <summary>
    /// A negative coordinate becomes a huge uint, so one comparison checks both ends; outside the
    /// card is transparent.
    /// </summary>
    private Vector4 At(int x, int y) => (uint)x < Size && (uint)y < Size ? _card[y * Size + x] : Vector4.Zero;

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
