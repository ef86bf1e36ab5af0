/*
 * Paints the UI sprites, tiling surfaces and room pictures, one method for each picture. A method
 * makes its own canvas, lays down a ground with Clear or Paint, fills shapes over it from back to
 * front and returns a texture. Shapes are distance functions, negative inside, and y grows
 * downwards. Variation comes from TileNoise with fixed seeds, not from a random generator. The
 * class holds no state that changes, and ContentPictures.PaintAll relies on this when it paints
 * several pictures at once.
 */
using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>Paints each of the generated pictures. Deterministic: the same call gives the same pixels.</summary>
public static class Pictures
{
    public static readonly Color Navy = new(0.07f, 0.12f, 0.26f);
    public static readonly Color Orange = new(0.98f, 0.55f, 0.12f);

    /// <summary>The maker's badge: a round navy seal with a car's silhouette and the name "TARVOK".</summary>
    public static Texture2D Logo(int size = 512)
    {
        var c = new PixelCanvas(size, size);
        c.Clear(Color.Clear);
        // The badge is laid out on a 512-unit grid; every position and length below is multiplied
        // by k, so the design keeps its proportions at other sizes.
        var k = size / 512f;
        var centre = new Vector2(size / 2f);
        c.Fill(Shapes.Circle(centre, 236 * k), p =>
        {
            // Runs from 0 at the disc's top to 1 at its bottom, y = 20 to y = 492 at the default
            // size.
            var t = Math.Clamp((p.Y - (centre.Y - 236 * k)) / (472 * k), 0, 1);
            return Color.Lerp(new Color(0.14f, 0.22f, 0.42f), new Color(0.04f, 0.07f, 0.16f), t);
        });
        c.Fill(Shapes.Ring(centre, 228 * k, 12 * k), Orange);
        c.Fill(Shapes.Ring(centre, 208 * k, 3 * k), new Color(1, 1, 1, 0.35f));

        // A coupé's side view, wheels cut out.
        var car = new[]
        {
            new Vector2(100, 232), new Vector2(112, 204), new Vector2(170, 192), new Vector2(214, 158),
            new Vector2(262, 150), new Vector2(318, 156), new Vector2(362, 188), new Vector2(408, 198),
            new Vector2(418, 214), new Vector2(412, 236), new Vector2(100, 236),
        }.Select(p => p * k).ToArray();
        var window = new[] { new Vector2(196, 190), new Vector2(226, 166), new Vector2(262, 161), new Vector2(262, 190) }.Select(p => p * k).ToArray();
        var window2 = new[] { new Vector2(274, 190), new Vector2(274, 161), new Vector2(314, 166), new Vector2(340, 190) }.Select(p => p * k).ToArray();
        var frontWheel = new Vector2(170, 238) * k;
        var rearWheel = new Vector2(346, 238) * k;
        // The arches are cut at radius 34 and the wheels filled later at 27, so a ring of the navy
        // seal, 7 units wide, stays visible round each wheel.
        var body = Shapes.Subtract(Shapes.Polygon(car), Shapes.Union(Shapes.Circle(frontWheel, 34 * k), Shapes.Circle(rearWheel, 34 * k)));
        // Bounds the pixels visited for the car. It has to enclose the body, windows and wheels,
        // since a part moved outside it would be cut off.
        var carBox = Box(90, 140, 430, 280, k);
        c.Fill(body, Color.White, carBox);
        c.Fill(Shapes.Union(Shapes.Polygon(window), Shapes.Polygon(window2)), new Color(0.1f, 0.16f, 0.34f), carBox);
        foreach (var wheel in new[] { frontWheel, rearWheel })
        {
            c.Fill(Shapes.Circle(wheel, 27 * k), Color.White, carBox);
            c.Fill(Shapes.Circle(wheel, 12 * k), Orange, carBox);
        }
        c.Fill(Shapes.Segment(new Vector2(92, 282) * k, new Vector2(420, 282) * k, 5 * k), new Color(1, 1, 1, 0.5f), Box(80, 270, 432, 294, k));

        const string name = "TARVOK";
        var height = 52 * k;
        // WordWidth is measured for letters of height 1, so it is scaled by the height before the
        // word is centred.
        var width = StrokeLetters.WordWidth(name) * height;
        var strokes = StrokeLetters.Word(name, new Vector2(centre.X - width / 2, 306 * k), height);
        // The margin of 8 units exceeds half the stroke width of 12, leaving room for the line's
        // soft edge.
        foreach (var stroke in strokes) c.Fill(Shapes.Polyline(stroke, 12 * k), Color.White, Box(stroke, 8 * k));
        c.Fill(Shapes.RoundedBox(new Vector2(centre.X, 392 * k), new Vector2(58 * k, 5 * k), 5 * k), Orange, Box(190, 382, 322, 402, k));
        return c.ToTexture("Tarvok Logo");
    }

    /// <summary>
    /// Rounds outwards so that no partly covered pixel is lost: at size 300, x from 90 to 430
    /// becomes 52 to 252. The casts round down only for coordinates of zero or more.
    /// </summary>
    private static (int, int, int, int) Box(float x0, float y0, float x1, float y1, float scale) =>
        ((int)(x0 * scale), (int)(y0 * scale), (int)MathF.Ceiling(x1 * scale), (int)MathF.Ceiling(y1 * scale));

    /// <summary>The pixels a stroke can touch: its points' bounds widened by a margin.</summary>
    private static (int, int, int, int) Box(IReadOnlyList<Vector2> points, float margin) =>
        ((int)(points.Min(p => p.X) - margin), (int)(points.Min(p => p.Y) - margin),
         (int)MathF.Ceiling(points.Max(p => p.X) + margin), (int)MathF.Ceiling(points.Max(p => p.Y) + margin));

    /// <summary>A white rounded button face (to be tinted), lighter at the top, with a soft darker rim.</summary>
    public static Texture2D Button(int width = 256, int height = 128)
    {
        var c = new PixelCanvas(width, height);
        c.Clear(Color.Clear);
        var centre = new Vector2(width / 2f, height / 2f);
        var half = new Vector2(width / 2f - 2, height / 2f - 2);
        c.Fill(Shapes.RoundedBox(centre, half, height * 0.38f), new Color(0.78f, 0.78f, 0.8f));
        // Inset and radius both shrink by 4 pixels, which leaves the darker face showing as an
        // even rim.
        c.Fill(Shapes.RoundedBox(centre, half - new Vector2(4), height * 0.38f - 4), p =>
        {
            var t = p.Y / height;
            return Color.Lerp(Color.White, new Color(0.9f, 0.9f, 0.92f), t);
        });
        return c.ToTexture("Button");
    }

    /// <summary>A bold white chevron pointing left or right, on a clear ground.</summary>
    public static Texture2D Chevron(bool left, int size = 128)
    {
        var c = new PixelCanvas(size, size);
        c.Clear(Color.Clear);
        var k = size / 128f;
        // The two directions are mirror images on the 128-unit grid: 128 - 40 = 88 for the tip and
        // 128 - 80 = 48 for the ends.
        var tip = left ? 40 * k : 88 * k;
        var back = left ? 80 * k : 48 * k;
        var points = new[] { new Vector2(back, 24 * k), new Vector2(tip, 64 * k), new Vector2(back, 104 * k) };
        c.Fill(Shapes.Polyline(points, 18 * k), Color.White);
        return c.ToTexture(left ? "Chevron Left" : "Chevron Right");
    }

    /// <summary>White with an alpha that falls smoothly from the middle to nothing at the edge.</summary>
    public static Texture2D SoftSpot(int size = 256)
    {
        var c = new PixelCanvas(size, size);
        c.Paint(p =>
        {
            var r = Vector2.Distance(p, new Vector2(size / 2f)) / (size / 2f);
            var a = 1 - Math.Clamp(r, 0, 1);
            // This smooth step is level at both ends, so the spot shows no ring at its edge or
            // peak in the middle; a = 0.25 gives an alpha of about 0.16. The corners, where r
            // exceeds 1, are clamped to nothing.
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        });
        return c.ToTexture("Soft Spot");
    }

    public static Texture2D Asphalt(int size = 256)
    {
        var c = new PixelCanvas(size, size);
        c.Paint(p =>
        {
            // The third argument is the number of noise cells across the picture, 256 / 32 = 8, so
            // the pattern repeats where the tile does. This needs a size that is a multiple of 32.
            var broad = TileNoise.Fractal(p.X / 32, p.Y / 32, size / 32, 11);
            var grit = TileNoise.Hash((int)p.X, (int)p.Y, size, 17);
            // High grit values become bright chips and low ones dark pits, while the rest barely
            // shift the tone. With broad at 0.5 and grit at 0.95, v is 0.16 + 0.035 + 0.1 = 0.295.
            var v = 0.16f + 0.07f * broad + (grit > 0.93f ? 0.1f : grit < 0.05f ? -0.05f : 0.02f * grit);
            return new Color(v, v, v * 1.03f);
        });
        return c.ToTexture("Asphalt");
    }

    public static Texture2D Checker(int size = 256, int squares = 8)
    {
        var c = new PixelCanvas(size, size);
        // Whole-number division: squares must divide size evenly for equal cells, may not exceed
        // it (a cell of 0 would be divided by), and must be even for the tones to alternate across
        // the tile's seam.
        var cell = size / squares;
        c.Paint(p =>
        {
            var dark = (((int)p.X / cell) + ((int)p.Y / cell)) % 2 == 0;
            var grain = 0.015f * TileNoise.Fractal(p.X / 16, p.Y / 16, size / 16, 5);
            var v = (dark ? 0.17f : 0.24f) + grain;
            return new Color(v, v, v * 1.04f);
        });
        return c.ToTexture("Checker");
    }

    /// <summary>Six boards across, each cut into staggered lengths, with grain, knots and dark joints.</summary>
    public static Texture2D WoodFloor(int size = 512)
    {
        const int boards = 6;
        var c = new PixelCanvas(size, size);
        var boardWidth = size / (float)boards;
        c.Paint(p =>
        {
            var board = (int)(p.X / boardWidth);
            // Shifts each board by its own amount and wraps at the picture's height, so the end
            // joints are staggered yet still meet from tile to tile.
            var offset = TileNoise.Hash(board, 0, boards, 3) * size;
            var along = (p.Y + offset) % size;
            var plank = (int)(along / (size / 2f));
            // Numbers the two planks of each board to give them their own tone and grain. On board
            // 3 with an offset of 100, y = 300 gives along = 400, plank 1 and id 7.
            var id = board * 2 + plank;
            var tone = TileNoise.Hash(id, 1, 64, 7);
            var across = p.X - board * boardWidth;
            // The noise is stretched four times as far along the board as across it, and it bends
            // the sine stripes below into grain.
            var wave = TileNoise.Fractal(p.X / 24, along / 96, 64, 19 + id, 3);
            var grain = 0.5f + 0.5f * MathF.Sin((across * 0.45f + wave * 14f + tone * 6f) * 1.3f);
            var fine = TileNoise.Value(p.X / 2, along / 30, 4096, 23);
            var baseColor = Color.Lerp(new Color(0.56f, 0.38f, 0.22f), new Color(0.72f, 0.52f, 0.32f), tone);
            var wood = Color.Lerp(baseColor, baseColor * 0.8f, grain * 0.55f + fine * 0.2f);
            var joint = MathF.Min(across, boardWidth - across);
            var end = MathF.Min(along % (size / 2f), size / 2f - along % (size / 2f));
            // The distance to the nearest plank border, side or end. The shade darkens both sides
            // of a border, making a joint about 2.4 pixels wide with a fainter fringe.
            var seam = MathF.Min(joint, end);
            var shade = seam < 1.2f ? 0.45f : seam < 2.5f ? 0.85f : 1f;
            return new Color(wood.R * shade, wood.G * shade, wood.B * shade);
        });
        return c.ToTexture("Wood Floor");
    }

    /// <summary>The view out of the room's window: sky, sun haze, far and near hills and a few trees.</summary>
    public static Texture2D Landscape(int width = 512, int height = 384)
    {
        var c = new PixelCanvas(width, height);
        var horizon = height * 0.62f;
        c.Paint(p =>
        {
            var t = Math.Clamp(p.Y / horizon, 0, 1);
            // Squaring t holds the blue longer: halfway to the horizon only a quarter of the pale
            // tone is mixed in.
            var sky = Color.Lerp(new Color(0.36f, 0.58f, 0.86f), new Color(0.86f, 0.92f, 0.97f), t * t);
            // The haze fades over a fixed 40 pixels whatever the picture's size; at that distance
            // its weight is 0.61 × 0.8, about 0.49.
            var sun = MathF.Exp(-Vector2.DistanceSquared(p, new Vector2(width * 0.72f, height * 0.22f)) / (2 * 40f * 40f));
            return Color.Lerp(sky, new Color(1f, 0.98f, 0.9f), sun * 0.8f);
        });
        for (var i = 0; i < 5; i++)
        {
            var cx = width * (0.15f + 0.2f * i) + 30 * TileNoise.Hash(i, 2, 64, 41);
            var cy = horizon - 6 + 20 * TileNoise.Hash(i, 3, 64, 41);
            c.Fill(Shapes.Circle(new Vector2(cx, cy), 18 + 8 * TileNoise.Hash(i, 4, 64, 41)), new Color(1, 1, 1, 0.55f));
        }
        // Ridge height minus p.Y is negative below the ridge, so the fill covers everything under
        // the curve. The far hills must come first for the near ones to overlap them.
        c.Fill(p => horizon - 22 + 18 * MathF.Sin(p.X / width * 7.1f) + 10 * MathF.Sin(p.X / width * 17 + 1) - p.Y, new Color(0.52f, 0.62f, 0.72f));
        c.Fill(p => horizon + 8 + 20 * MathF.Sin(p.X / width * 4.3f + 2) + 6 * MathF.Sin(p.X / width * 23) - p.Y, p =>
            Color.Lerp(new Color(0.42f, 0.62f, 0.3f), new Color(0.3f, 0.5f, 0.22f), Math.Clamp((p.Y - horizon) / (height - horizon), 0, 1)));
        for (var i = 0; i < 9; i++)
        {
            var x = width * (0.06f + 0.11f * i) + 14 * TileNoise.Hash(i, 5, 64, 43);
            // Repeats the near hill's ridge formula and adds 10, which sinks the trunk's foot into
            // the slope. Change both together, or the trees float or sink.
            var ground = horizon + 8 + 20 * MathF.Sin(x / width * 4.3f + 2) + 6 * MathF.Sin(x / width * 23) + 10;
            var size = 14 + 10 * TileNoise.Hash(i, 6, 64, 43);
            c.Fill(Shapes.Segment(new Vector2(x, ground), new Vector2(x, ground - size * 1.6f), 4), new Color(0.3f, 0.22f, 0.15f));
            // The crown reaches down to 0.9 of its size above the ground and so covers the trunk's
            // top at 1.6.
            c.Fill(Shapes.Circle(new Vector2(x, ground - size * 1.9f), size), new Color(0.2f, 0.38f, 0.18f));
        }
        return c.ToTexture("Landscape");
    }

    /// <summary>A woven rug: a cream field with a terracotta border and a central diamond.</summary>
    public static Texture2D Rug(int size = 256)
    {
        var c = new PixelCanvas(size, size);
        var centre = new Vector2(size / 2f);
        c.Paint(p =>
        {
            var weave = 0.04f * TileNoise.Hash((int)p.X / 2, (int)p.Y / 2, size, 51);
            var d = Vector2.Abs(p - centre);
            // The distance to the nearest side; the tests below go outwards to inwards, so each
            // band needs only its inner limit.
            var edge = MathF.Min(size / 2f - d.X, size / 2f - d.Y);
            Color color;
            if (edge < 10) color = new Color(0.55f, 0.2f, 0.14f);
            else if (edge < 14) color = new Color(0.9f, 0.84f, 0.7f);
            else if (edge < 26) color = ((int)((p.X + p.Y) / 12) % 2 == 0) ? new Color(0.72f, 0.38f, 0.2f) : new Color(0.2f, 0.3f, 0.36f);
            else if (edge < 30) color = new Color(0.9f, 0.84f, 0.7f);
            else if (d.X + d.Y < size * 0.26f) color = d.X + d.Y < size * 0.12f ? new Color(0.2f, 0.3f, 0.36f) : new Color(0.72f, 0.38f, 0.2f);
            else color = new Color(0.88f, 0.82f, 0.68f);
            return new Color(color.R - weave, color.G - weave, color.B - weave);
        });
        return c.ToTexture("Rug");
    }

    /// <summary>An abstract painting: soft circles and bands on a warm ground.</summary>
    public static Texture2D Painting(int width = 384, int height = 256)
    {
        var c = new PixelCanvas(width, height);
        c.Paint(p => Color.Lerp(new Color(0.95f, 0.9f, 0.8f), new Color(0.88f, 0.8f, 0.68f), p.Y / height));
        // Both large circles are slightly transparent and overlap at the default size, so their
        // order decides the mixed colour where they meet.
        c.Fill(Shapes.Circle(new Vector2(width * 0.32f, height * 0.45f), height * 0.3f), new Color(0.86f, 0.45f, 0.22f, 0.9f));
        c.Fill(Shapes.Circle(new Vector2(width * 0.62f, height * 0.55f), height * 0.22f), new Color(0.18f, 0.36f, 0.5f, 0.85f));
        c.Fill(Shapes.RoundedBox(new Vector2(width * 0.5f, height * 0.82f), new Vector2(width * 0.42f, 6), 6), new Color(0.12f, 0.16f, 0.22f));
        c.Fill(Shapes.Segment(new Vector2(width * 0.12f, height * 0.15f), new Vector2(width * 0.88f, height * 0.28f), 5), new Color(0.92f, 0.74f, 0.3f));
        c.Fill(Shapes.Circle(new Vector2(width * 0.8f, height * 0.3f), 16), new Color(0.6f, 0.18f, 0.2f));
        return c.ToTexture("Painting");
    }
}
