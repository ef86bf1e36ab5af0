/*
 * Draws two pictures on a PixelCanvas and returns the canvas; one method goes on to turn the panda
 * into a texture. Each picture fills the background first and then layers shapes from back to
 * front, so the order of the Fill calls decides what hides what. Scattered details come from
 * Random objects with fixed seeds, so adding, removing or reordering a draw changes everything
 * drawn later from the same generator. The Box helpers give Fill the pixel area to visit, and a
 * shape is cut off wherever its box is too tight.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>
/// The pictures the camera recognises: a panda among bamboo, and a poster of a car on a road.
/// Painted with many small, sharp shapes in strong contrasts, so that they have plenty of corners
/// to be recognised by. Deterministic: the same call gives the same pixels.
/// </summary>
public static class TargetArt
{
    public const string PandaFile = "Panda.jpg";

    /// <summary>The car poster as a packaged picture target (the video-on-target scene plays a video on it).</summary>
    public const string PosterFile = "Poster.jpg";

    /// <summary>
    /// Shared by both pictures: the panda's dark parts and frame, and the car's tyres.
    /// </summary>
    private static readonly Color Ink = new(0.08f, 0.08f, 0.09f);
    /// <summary>
    /// Also colours the snow caps and the lettering on the poster, so a change here shows in both
    /// pictures.
    /// </summary>
    private static readonly Color Fur = new(0.97f, 0.96f, 0.93f);

    public static PixelCanvas Panda(int size = 512)
    {
        var c = new PixelCanvas(size, size);
        // Positions below are written for a 512 pixel square and multiplied by k: at size 256, k
        // is 0.5 and the head centre (256, 300) lands on (128, 150).
        var k = size / 512f;
        c.Paint(p => Color.Lerp(new Color(0.62f, 0.8f, 0.52f), new Color(0.3f, 0.52f, 0.3f), p.Y / size));
        Bamboo(c, k, seed: 5);

        // Body and head.
        var centre = new Vector2(256, 300) * k;
        c.Fill(Shapes.Circle(new Vector2(256, 470) * k, 150 * k), Fur, Box(100, 316, 412, 512, k));
        c.Fill(Shapes.Circle(new Vector2(150, 430) * k, 44 * k), Ink, Box(100, 380, 200, 480, k));
        c.Fill(Shapes.Circle(new Vector2(362, 430) * k, 44 * k), Ink, Box(312, 380, 412, 480, k));
        // The ears come before the head so that its circle covers their inner parts; the head
        // likewise covers the top of the body.
        c.Fill(Shapes.Circle(new Vector2(160, 170) * k, 50 * k), Ink, Box(106, 116, 214, 224, k));
        c.Fill(Shapes.Circle(new Vector2(352, 170) * k, 50 * k), Ink, Box(298, 116, 406, 224, k));
        c.Fill(Shapes.Circle(centre, 140 * k), Fur, Box(112, 156, 400, 444, k));
        // Side mirrors the eye: it flips the horizontal offsets and the tilt, so one set of
        // numbers serves left and right.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = centre + new Vector2(side * 58, -30) * k;
            // The half size of 56 exceeds the longer radius of 46, so the patch fits its box at
            // any tilt.
            c.Fill(p => Ellipse(p, eye, new Vector2(34, 46) * k, side * 0.5f), Ink, Box(eye, 56 * k));
            c.Fill(Shapes.Circle(eye + new Vector2(side * 6, -6) * k, 15 * k), Fur, Box(eye, 24 * k));
            c.Fill(Shapes.Circle(eye + new Vector2(side * 8, -4) * k, 7 * k), Ink, Box(eye, 24 * k));
            c.Fill(Shapes.Circle(eye + new Vector2(side * 4, -10) * k, 3 * k), Color.White, Box(eye, 24 * k));
        }
        var nose = centre + new Vector2(0, 34) * k;
        c.Fill(p => Ellipse(p, nose, new Vector2(24, 15) * k, 0), Ink, Box(nose, 30 * k));
        // A polyline is one unbroken line, so the forked mouth takes two: this one runs down and
        // left, the next starts at the fork and goes right.
        c.Fill(Shapes.Polyline(new[] { nose + new Vector2(0, 12) * k, nose + new Vector2(0, 34) * k, nose + new Vector2(-24, 46) * k }, 5 * k), Ink, Box(nose, 60 * k));
        c.Fill(Shapes.Polyline(new[] { nose + new Vector2(0, 34) * k, nose + new Vector2(24, 46) * k }, 5 * k), Ink, Box(nose, 60 * k));
        // Alpha 0.8 lets a fifth of the fur show through: green becomes 0.62 * 0.8 + 0.96 * 0.2,
        // about 0.69.
        c.Fill(Shapes.Circle(centre + new Vector2(-92, 40) * k, 16 * k), new Color(0.95f, 0.62f, 0.62f, 0.8f), Box(centre + new Vector2(-92, 40) * k, 20 * k));
        c.Fill(Shapes.Circle(centre + new Vector2(92, 40) * k, 16 * k), new Color(0.95f, 0.62f, 0.62f, 0.8f), Box(centre + new Vector2(92, 40) * k, 20 * k));

        // A bamboo stick in its paws.
        c.Fill(Shapes.Segment(new Vector2(120, 500) * k, new Vector2(420, 360) * k, 16 * k), new Color(0.5f, 0.68f, 0.2f), Box(100, 340, 440, 512, k));
        for (var i = 1; i < 5; i++)
        {
            // Divides by 5f because whole-number division would give 0 each time. The marks sit at
            // 0.2, 0.4, 0.6 and 0.8 of the stick, the first at (180, 472).
            var at = Vector2.Lerp(new Vector2(120, 500), new Vector2(420, 360), i / 5f) * k;
            c.Fill(Shapes.Segment(at + new Vector2(-4, -9) * k, at + new Vector2(4, 9) * k, 4 * k), new Color(0.25f, 0.38f, 0.1f), Box(at, 14 * k));
        }
        // Comes last so that the tiles cover whatever reaches the picture's edge.
        Frame(c, k);
        return c;
    }

    /// <summary>A car poster: a coupé on a striped road under mountains, with its name and a patterned border.</summary>
    public static PixelCanvas Poster(int width = 512, int height = 384)
    {
        var c = new PixelCanvas(width, height);
        // Scale follows the width alone, while the horizon follows the height, so another aspect
        // ratio shifts the car against the road.
        var k = width / 512f;
        var horizon = height * 0.55f;
        c.Paint(p => p.Y < horizon
            ? Color.Lerp(new Color(0.98f, 0.62f, 0.3f), new Color(0.55f, 0.25f, 0.45f), p.Y / horizon)
            : Color.Lerp(new Color(0.22f, 0.22f, 0.26f), new Color(0.1f, 0.1f, 0.12f), (p.Y - horizon) / (height - horizon)));
        var random = new Random(9);
        // Kites, balloons and birds of many colours across the sky: corners to be recognised by.
        for (var i = 0; i < 70; i++)
        {
            // Random.Next rejects a negative limit, so the horizon must be at least 20 pixels
            // down. At the default height it is 211.2, giving y from 0 to 190.
            var at = new Vector2(random.Next(width), random.Next((int)horizon - 20));
            var r = (4 + random.Next(12)) * k;
            var tone = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            var shape = random.Next(3) switch
            {
                0 => Shapes.Circle(at, r),
                1 => Shapes.Polygon(new[] { at + new Vector2(0, -r), at + new Vector2(r, 0), at + new Vector2(0, r * 1.4f), at + new Vector2(-r, 0) }),
                _ => Shapes.Polyline(new[] { at + new Vector2(-r, -r / 2), at, at + new Vector2(r, -r / 2) }, 2.5f * k),
            };
            // The kite reaches furthest, 1.4 r below its centre, so 1.6 r leaves room for the
            // faded edge.
            c.Fill(shape, tone, Box(at, r * 1.6f));
        }
        for (var i = 0; i < 9; i++)
        {
            var x = random.Next(width);
            var peak = new Vector2(x, horizon - 40 - random.Next(90));
            // Mountain sizes are already in pixels, hence the scale of 1 passed to Box. The base
            // lies on the horizon and the remainder of i cycles through three shades.
            c.Fill(Shapes.Polygon(new[] { new Vector2(x - 90, horizon), peak, new Vector2(x + 90, horizon) }), new Color(0.2f + 0.05f * (i % 3), 0.16f, 0.3f), Box(x - 92, (int)peak.Y - 2, x + 92, (int)horizon + 1, 1));
            c.Fill(Shapes.Polygon(new[] { peak + new Vector2(-18, 24), peak, peak + new Vector2(18, 24) }), Fur, Box(x - 20, (int)peak.Y - 2, x + 20, (int)peak.Y + 26, 1));
        }
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(random.Next(width), horizon + 4 + random.Next((int)(height - horizon) - 8));
            var half = new Vector2(3 + random.Next(10), 2 + random.Next(5)) * k;
            var v = 0.05f + 0.5f * (float)random.NextDouble();
            c.Fill(Shapes.RoundedBox(at, half, 1), new Color(v, v, v * 1.1f), Box(at, 16 * k));
        }
        for (var i = 0; i < 8; i++)
        {
            // The squared step widens the gaps towards the viewer: 2.4 pixels after the first
            // stripe, 31.2 before the last. The stripes grow as well, which gives the road depth.
            var y = horizon + 14 + i * i * 2.4f;
            c.Fill(Shapes.RoundedBox(new Vector2(width / 2f, y), new Vector2(10 + i * 4, 1 + i * 0.6f), 1), new Color(0.95f, 0.85f, 0.3f), Box(width / 2 - 50, (int)y - 6, width / 2 + 50, (int)y + 6, 1));
        }
        var car = new[]
        {
            new Vector2(130, 300), new Vector2(140, 272), new Vector2(196, 262), new Vector2(236, 230), new Vector2(296, 226),
            new Vector2(340, 258), new Vector2(384, 266), new Vector2(392, 290), new Vector2(386, 304), new Vector2(130, 304),
        }.Select(p => p * k).ToArray();
        c.Fill(Shapes.Polygon(car), new Color(0.85f, 0.1f, 0.12f), Box(120, 220, 400, 310, k));
        c.Fill(Shapes.Polygon(new[] { new Vector2(216, 260), new Vector2(244, 238), new Vector2(290, 236), new Vector2(318, 260) }.Select(p => p * k).ToArray()), new Color(0.6f, 0.8f, 0.95f), Box(210, 230, 324, 264, k));
        foreach (var x in new[] { 186f, 344f })
        {
            // Wheels follow the body so that they overlap its flat lower edge at y 304, where
            // their centres lie.
            c.Fill(Shapes.Circle(new Vector2(x, 304) * k, 22 * k), Ink, Box(x - 26, 278, x + 26, 330, k));
            c.Fill(Shapes.Circle(new Vector2(x, 304) * k, 10 * k), new Color(0.75f, 0.75f, 0.78f), Box(x - 12, 292, x + 12, 316, k));
        }
        Word(c, "TARVOK", new Vector2(width / 2f, 36 * k), 30 * k, Fur);
        return c;
    }

    /// <summary>The panda picture's file as it is packaged (JPEG bytes are written by the pictures tool).</summary>
    public static Texture2D PandaTexture() => Panda().ToTexture("Panda");

    private static void Bamboo(PixelCanvas c, float k, int seed)
    {
        var random = new Random(seed);
        var size = c.Width;
        for (var i = 0; i < 9; i++)
        {
            var x = (30 + i * 56 + random.Next(20)) * k;
            var stalk = new Color(0.35f + 0.1f * (float)random.NextDouble(), 0.55f, 0.2f);
            // The foot leans at most 20 units and the stroke is 6 to each side, so 30 units either
            // way hold the whole stalk.
            c.Fill(Shapes.Segment(new Vector2(x, 0), new Vector2(x + random.Next(-20, 20) * k, size), 12 * k), stalk, ((int)(x - 30 * k), 0, (int)(x + 30 * k), size));
            for (var j = 0; j < 6; j++)
            {
                var y = (40 + j * 80 + random.Next(30)) * k;
                c.Fill(Shapes.Segment(new Vector2(x - 8 * k, y), new Vector2(x + 8 * k, y), 3 * k), new Color(0.2f, 0.32f, 0.1f), Box(new Vector2(x, y), 14 * k));
                var side = random.Next(2) == 0 ? -1 : 1;
                var tip = new Vector2(x + side * (40 + random.Next(30)) * k, y - random.Next(10, 40) * k);
                // A thin four-cornered leaf: stem, upper middle, tip, lower middle. The middle
                // points are pushed 9 up and 7 down from the line to the tip.
                var leaf = new[] { new Vector2(x, y), Vector2.Lerp(new Vector2(x, y), tip, 0.5f) + new Vector2(0, -9) * k, tip, Vector2.Lerp(new Vector2(x, y), tip, 0.5f) + new Vector2(0, 7) * k };
                c.Fill(Shapes.Polygon(leaf), new Color(0.16f, 0.42f + 0.2f * (float)random.NextDouble(), 0.14f), Box(new Vector2((x + tip.X) / 2, (y + tip.Y) / 2), 60 * k));
            }
        }
    }

    /// <summary>A border of alternating dark and light tiles with dots: corners all round the picture.</summary>
    private static void Frame(PixelCanvas c, float k)
    {
        var tile = 16 * k;
        var across = (int)(c.Width / tile);
        var down = (int)(c.Height / tile);
        for (var i = 0; i < across; i++)
            for (var j = 0; j < down; j++)
            {
                // Keeps just the outer ring: a 32 by 32 grid leaves 124 tiles.
                if (i != 0 && j != 0 && i != across - 1 && j != down - 1) continue;
                var dark = (i + j) % 2 == 0;
                var x0 = (int)(i * tile);
                var y0 = (int)(j * tile);
                // The right edge uses the same rounding as the next tile's left edge, so
                // neighbours meet without a gap or overlap.
                var box = (x0, y0, (int)((i + 1) * tile), (int)((j + 1) * tile));
                // A constant distance of -1 gives full coverage everywhere, so the box alone
                // shapes the tile and its edges stay hard.
                c.Fill(_ => -1, dark ? Ink : new Color(0.95f, 0.8f, 0.25f), box);
                c.Fill(Shapes.Circle(new Vector2(x0 + tile / 2, y0 + tile / 2), tile * 0.22f), dark ? new Color(0.95f, 0.8f, 0.25f) : Ink, box);
            }
    }

    /// <summary>
    /// Centres the word on centreTop.X, with the letters' tops at centreTop.Y. TARVOK is 6.5 letter
    /// heights wide, so at height 30 it spans 195 pixels. Characters that StrokeLetters has no
    /// strokes for leave a gap.
    /// </summary>
    private static void Word(PixelCanvas c, string word, Vector2 centreTop, float height, Color color)
    {
        var width = StrokeLetters.WordWidth(word) * height;
        foreach (var stroke in StrokeLetters.Word(word, new Vector2(centreTop.X - width / 2, centreTop.Y), height))
            c.Fill(Shapes.Polyline(stroke, height * 0.2f), color, Box(stroke, height * 0.2f));
    }

    /// <summary>
    /// Turns the point into the ellipse's own axes and divides by the radii, so the edge has length
    /// 1. Multiplying by the smaller radius brings the result back to roughly pixels: exact zero on
    /// the edge, but one pixel beyond the 46 end of a 34 by 46 ellipse gives about 0.74.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float tilt)
    {
        var d = p - centre;
        var cos = MathF.Cos(tilt);
        var sin = MathF.Sin(tilt);
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) / radii;
        return (local.Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// Rounds outwards so that scaling does not trim a shape: 106 to 214 at k 0.75 is 79.5 to 160.5
    /// and becomes 79 to 161. Fill excludes the right and bottom limits and clips the box to the
    /// canvas.
    /// </summary>
    private static (int, int, int, int) Box(float x0, float y0, float x1, float y1, float k) =>
        ((int)(x0 * k), (int)(y0 * k), (int)MathF.Ceiling(x1 * k), (int)MathF.Ceiling(y1 * k));

    private static (int, int, int, int) Box(Vector2 centre, float half) =>
        ((int)(centre.X - half), (int)(centre.Y - half), (int)MathF.Ceiling(centre.X + half), (int)MathF.Ceiling(centre.Y + half));

    /// <summary>
    /// Needs at least one point, since Min and Max throw on an empty list. The margin must cover
    /// half the stroke thickness plus the fade.
    /// </summary>
    private static (int, int, int, int) Box(IReadOnlyList<Vector2> points, float margin) =>
        ((int)(points.Min(p => p.X) - margin), (int)(points.Min(p => p.Y) - margin),
         (int)MathF.Ceiling(points.Max(p => p.X) + margin), (int)MathF.Ceiling(points.Max(p => p.Y) + margin));
}
