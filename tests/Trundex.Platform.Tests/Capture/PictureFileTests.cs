/*
 * Checks that PictureFile.Decode turns PNG bytes into a texture, or gives null and a reason.
 * Pictures come from a fixture, and the bad ones are made by cutting, altering or relabelling one
 * good picture. Exactly one of texture and error is expected to be set, and the side limit of 8192
 * is tried from both sides.
 */
using System.Text;
using Trundex.Platform.Capture;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Capture;

public sealed class PictureFileTests
{
    [Fact]
    public void A_png_becomes_a_texture_of_its_size_with_the_top_row_first()
    {
        var texture = PictureFile.Decode(PngFixture.Gradient(6, 4), "Screenshot.png", out var error);

        Assert.Null(error);
        Assert.NotNull(texture);
        Assert.Equal((6, 4), (texture.Width, texture.Height));
        // Row 3 times width 6 plus column 5 is pixel 23; at four bytes a pixel it starts at 92 and
        // is the last of the 96 bytes. Together with the first pixel it would show a picture that
        // was flipped.
        var i = (3 * 6 + 5) * 4; // pixel (5, 3)
        Assert.Equal(new byte[] { 200, 120, 200, 255 }, texture.Pixels[i..(i + 4)]);
        Assert.Equal(new byte[] { 0, 0, 200, 255 }, texture.Pixels[..4]);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = PngFixture.Gradient(40, 30);
        // A copy is altered because the other rows still cut and relabel the good bytes.
        var damaged = (byte[])good.Clone();
        damaged[60] ^= 0x5A; // inside the compressed pixels: the chunk's checksum no longer matches
        return new TheoryData<string, byte[], string>
        {
            { "cut short in the pixel data", good[..(good.Length / 2)], "cut short" },
            { "cut short in the header", good[..20], "cut short" },
            { "damaged pixel data", damaged, "damaged" },
            { "no picture at all", Encoding.UTF8.GetBytes("this is a text file, not a picture"), "not a picture" },
            { "empty", Array.Empty<byte>(), "not a picture" },
            { "wider than allowed", PngFixture.WithClaimedSize(good, 8193, 10), "8193 x 10 pixels, more than 8192 x 8192" },
            { "taller than allowed", PngFixture.WithClaimedSize(good, 10, 100_000), "10 x 100000 pixels, more than 8192 x 8192" },
            { "a huge claim", PngFixture.WithClaimedSize(good, uint.MaxValue, uint.MaxValue), "more than 8192 x 8192" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_no_picture_and_says_what_is_wrong(string what, byte[] bytes, string reason)
    {
        var texture = PictureFile.Decode(bytes, "Screenshot.png", out var error);

        // The case name is passed as the message, so a failing row says which kind of file was
        // accepted.
        Assert.True(texture is null, what);
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_largest_allowed_side_is_not_refused_for_its_size()
    {
        // 8192 x 1 decodes; the refusal starts one pixel beyond.
        var texture = PictureFile.Decode(PngFixture.Solid(8192, 1, (10, 20, 30)), "wide.png", out var error);
        Assert.Null(error);
        Assert.Equal(8192, texture!.Width);
    }
}
