using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>
/// Paints smooth shapes into an RGBA picture: each shape is a signed distance (negative inside)
/// whose edge is faded over one pixel, blended over what is there. Coordinates are pixels from
/// the top left; pixel centres are at +0.5.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public void Clear(Color color) => Array.Fill(_pixels, ToVector(color));

    public Color this[int x, int y] => ToColor(_pixels[y * Width + x]);

    /// <summary>Blends a colour over the pixels inside a shape, limited to a bounding box for speed.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, (int X0, int Y0, int X1, int Y1)? box = null, float softness = 1f)
    {
        var (x0, y0, x1, y1) = box ?? (0, 0, Width, Height);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p) / softness, 0, 1);
                if (coverage <= 0) continue;
                Blend(x, y, color(p), coverage);
            }
    }

    public void Fill(Func<Vector2, float> distance, Color color, (int X0, int Y0, int X1, int Y1)? box = null, float softness = 1f) =>
        Fill(distance, _ => color, box, softness);

    /// <summary>Sets each pixel from a function of its centre (textures made of noise and patterns).</summary>
    public void Paint(Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _pixels[y * Width + x] = ToVector(color(new Vector2(x + 0.5f, y + 0.5f)));
    }

    public void Blend(int x, int y, Color color, float coverage)
    {
        var i = y * Width + x;
        var src = ToVector(color);
        var a = src.W * coverage;
        var dst = _pixels[i];
        var outA = a + dst.W * (1 - a);
        if (outA <= 1e-6f) { _pixels[i] = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        _pixels[i] = new Vector4(rgb, outA);
    }

    public Texture2D ToTexture(string name, bool smooth = true)
    {
        var texture = new Texture2D(Width, Height, name) { Smooth = smooth };
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One);
            rgba[i * 4] = (byte)MathF.Round(p.X * 255);
            rgba[i * 4 + 1] = (byte)MathF.Round(p.Y * 255);
            rgba[i * 4 + 2] = (byte)MathF.Round(p.Z * 255);
            rgba[i * 4 + 3] = (byte)MathF.Round(p.W * 255);
        }
        texture.Replace(Width, Height, rgba);
        return texture;
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
