/*
 * Checks painted pictures by sampling their pixels, not by comparing them with stored images. Some
 * come finished from the shared ContentScene.Store, others are painted afresh through the static
 * methods of Pictures. The tiling test rests on three helpers: Difference compares two columns or
 * rows, Seam applies it across the wrap, and Inside averages it over neighbouring ones.
 */
using Trundex.Content.Imaging;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

public class PicturesTests
{
    private static float Alpha(Texture2D t, int x, int y) => t.GetPixel(x, y).A;

    [Fact]
    public void The_logo_is_a_round_badge_with_a_white_wordmark()
    {
        var logo = ContentScene.Store.Pictures.Logo.Texture;

        Assert.Equal(logo.Width, logo.Height);
        Assert.Equal(0f, Alpha(logo, 4, 4));
        Assert.Equal(0f, Alpha(logo, logo.Width - 5, logo.Height - 5));
        Assert.Equal(1f, Alpha(logo, logo.Width / 2, logo.Height / 2));
        // The name sits in a band below the middle: some of it is white, some is the navy ground.
        var white = 0;
        var ground = 0;
        // The band is given in 512ths of the height so that it follows the logo's size: at 512
        // pixels it covers rows 306 to 357, over the middle half of the width.
        for (var y = logo.Height * 306 / 512; y < logo.Height * 358 / 512; y++)
            for (var x = logo.Width / 4; x < logo.Width * 3 / 4; x++)
            {
                var c = logo.GetPixel(x, y);
                // Near-white pixels belong to the lettering; others count as ground if blue
                // outweighs red, and the rest are left out of both counts.
                if (c.R > 0.95f && c.G > 0.95f && c.B > 0.95f) white++;
                else if (c.B > c.R) ground++;
            }
        Assert.True(white > 1500 && ground > 1500, $"white {white}, ground {ground}");
    }

    [Fact]
    public void The_chevrons_mirror_each_other()
    {
        var left = Pictures.Chevron(left: true);
        var right = Pictures.Chevron(left: false);

        var coverage = 0f;
        for (var y = 0; y < left.Height; y++)
            for (var x = 0; x < left.Width; x++)
            {
                // Column x of the left one must match column Width - 1 - x of the right one, to
                // two decimals.
                Assert.Equal(Alpha(left, x, y), Alpha(right, left.Width - 1 - x, y), 2);
                coverage += Alpha(left, x, y);
            }
        // Two blank or two full pictures would mirror each other as well, so the mean alpha has to
        // show a shape that fills 8% to 40%.
        Assert.InRange(coverage / (left.Width * left.Height), 0.08f, 0.4f);
        // The left one's point is on the left.
        Assert.True(Alpha(left, 40, 64) > 0.5f && Alpha(left, 88, 64) < 0.5f);
    }

    [Fact]
    public void The_soft_spot_fades_from_its_middle_to_its_edge()
    {
        var spot = ContentScene.Store.Pictures.SoftSpot.Texture;
        var half = spot.Width / 2;

        // Higher than alpha can be, so the first sample at the middle passes and sets the level
        // for the next.
        var previous = 2f;
        for (var x = half; x < spot.Width; x += 8)
        {
            var a = Alpha(spot, x, half);
            Assert.True(a <= previous, $"the alpha rises at {x}");
            previous = a;
        }
        Assert.True(Alpha(spot, half, half) > 0.98f);
        Assert.Equal(0f, Alpha(spot, 0, 0));
    }

    public static TheoryData<string> Tiles => new() { "Wood Floor", "Asphalt" };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Floor_textures_tile_without_a_seam(string name)
    {
        // Painted directly and not taken from the store, since the last assertion paints it again
        // and expects the very same pixels.
        var texture = name == "Wood Floor" ? Pictures.WoodFloor() : Pictures.Asphalt();

        // Across the wrap the picture must change no more than it does between neighbouring pixels.
        Assert.True(Seam(texture, vertical: true) < 2.5f * Inside(texture, vertical: true) + 0.01f, $"{name} shows a seam left to right");
        Assert.True(Seam(texture, vertical: false) < 2.5f * Inside(texture, vertical: false) + 0.01f, $"{name} shows a seam top to bottom");
        Assert.Equal(texture.Pixels, (name == "Wood Floor" ? Pictures.WoodFloor() : Pictures.Asphalt()).Pixels);
    }

    [Fact]
    public void The_checker_carries_on_across_its_edges()
    {
        var checker = Pictures.Checker();
        // The red channel is enough to tell light squares from dark ones.
        float Light(int x, int y) => checker.GetPixel(x, y).R;
        var last = checker.Width - 1;

        // An even count of squares: the corners alternate, so neighbouring tiles keep the pattern.
        Assert.True(Light(0, 0) < Light(last, 0));
        Assert.True(Light(0, 0) < Light(0, last));
        Assert.Equal(Light(0, 0), Light(last, last), 1);
        // With eight squares across, 2 * Width / 8 is the first pixel of the third square, which
        // has the shade of the first.
        Assert.Equal(Light(0, 0), Light(2 * checker.Width / 8, 0), 1);
    }

    /// <summary>
    /// Compares the last column or row with the first, which lie side by side when the texture
    /// repeats.
    /// </summary>
    private static float Seam(Texture2D t, bool vertical) => Difference(t, vertical, vertical ? t.Width - 1 : t.Height - 1, 0);

    /// <summary>
    /// The mean over the size - 1 neighbouring pairs, without the wrap. It gives Seam a yardstick
    /// that suits the texture's own grain; the 0.01 added by the caller leaves room when the
    /// picture is nearly flat.
    /// </summary>
    private static float Inside(Texture2D t, bool vertical)
    {
        var size = vertical ? t.Width : t.Height;
        var sum = 0f;
        for (var i = 0; i + 1 < size; i++) sum += Difference(t, vertical, i, i + 1);
        return sum / (size - 1);
    }

    /// <summary>Mean brightness difference between two columns (or rows).</summary>
    private static float Difference(Texture2D t, bool vertical, int a, int b)
    {
        // With vertical set, a and b are columns and k runs down them; otherwise they are rows and
        // k runs along them.
        var length = vertical ? t.Height : t.Width;
        var sum = 0f;
        for (var k = 0; k < length; k++)
        {
            var p = vertical ? t.GetPixel(a, k) : t.GetPixel(k, a);
            var q = vertical ? t.GetPixel(b, k) : t.GetPixel(k, b);
            // The channels are summed before the absolute value is taken, so a change of hue at
            // equal brightness counts as none: red up by 0.3 and blue down by 0.3 gives 0.
            sum += MathF.Abs(p.R + p.G + p.B - q.R - q.G - q.B) / 3;
        }
        return sum / length;
    }

    [Fact]
    public void The_button_is_opaque_inside_its_rounded_corners()
    {
        var button = ContentScene.Store.Pictures.Button.Texture;

        Assert.Equal(0f, Alpha(button, 1, 1));
        Assert.Equal(1f, Alpha(button, button.Width / 2, button.Height / 2));
        // Eight pixels in from the left at mid-height is already solid, so the clear area stays in
        // the corners.
        Assert.Equal(1f, Alpha(button, 8, button.Height / 2));
    }
}
