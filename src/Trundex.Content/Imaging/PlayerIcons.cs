using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Imaging;

/// <summary>The video panel's button pictures: a white triangle (press to play) and two white bars (press to pause) on a clear ground.</summary>
public static class PlayerIcons
{
    public static Sprite Play(int size = 128)
    {
        var c = new PixelCanvas(size, size);
        c.Clear(Color.Clear);
        var k = size / 128f;
        c.Fill(Shapes.Polygon(new[] { new Vector2(40, 28) * k, new Vector2(100, 64) * k, new Vector2(40, 100) * k }), Color.White);
        return new Sprite(c.ToTexture("Play"), "Play");
    }

    public static Sprite Pause(int size = 128)
    {
        var c = new PixelCanvas(size, size);
        c.Clear(Color.Clear);
        var k = size / 128f;
        c.Fill(Shapes.RoundedBox(new Vector2(46, 64) * k, new Vector2(11, 36) * k, 4 * k), Color.White);
        c.Fill(Shapes.RoundedBox(new Vector2(82, 64) * k, new Vector2(11, 36) * k, 4 * k), Color.White);
        return new Sprite(c.ToTexture("Pause"), "Pause");
    }
}
