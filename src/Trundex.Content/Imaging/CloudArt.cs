/*
 * Picture seeds one Random and draws the two background tones, then 90 shapes, from it in turn.
 * The seed and size therefore decide the whole picture, and adding, removing or reordering a draw
 * changes it for existing seeds.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>The gallery pictures of the cloud room: a gradient with many small shapes of many colours, a different picture for each seed.</summary>
public static class CloudArt
{
    public static PixelCanvas Picture(int seed, int width = 480, int height = 360)
    {
        var c = new PixelCanvas(width, height);
        var random = new Random(seed);
        var top = Tone(random);
        var bottom = Tone(random);
        c.Paint(p => Color.Lerp(top, bottom, p.Y / height));
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector2(random.Next(width), random.Next(height));
            var r = 5f + random.Next(16);
            var tone = Tone(random);
            var shape = random.Next(3) switch
            {
                0 => Shapes.Circle(at, r),
                1 => Shapes.RoundedBox(at, new Vector2(r, r * 0.6f), 1),
                _ => Shapes.Ring(at, r, 3),
            };
            // Limits the fill to a square round the shape: r = 20 gives 34 pixels each way, more
            // than a rounded box's corner at about 1.17 r.
            var reach = (int)(r * 1.6f) + 2;
            c.Fill(shape, tone, ((int)at.X - reach, (int)at.Y - reach, (int)at.X + reach, (int)at.Y + reach));
        }
        return c;
    }

    private static Color Tone(Random random) => new((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
}
