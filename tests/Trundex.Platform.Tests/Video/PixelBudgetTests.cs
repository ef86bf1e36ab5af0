/*
 * Checks that large videos are scaled down while decoding and small ones are left alone. One test
 * plays a huge video and inspects the texture and the decoder behind it; the others call
 * FfmpegVideoDecoder.Fit directly with a size and a pixel budget.
 */
using Trundex.Engine.Platform;
using Trundex.Engine.Video;
using Trundex.Platform.Tests.Support;
using Trundex.Platform.Video;

namespace Trundex.Platform.Tests.Video;

/// <summary>No video is decoded to more pixels than the window has to show it.</summary>
[Collection(FfmpegCollection.Name)]
public class PixelBudgetTests
{
    [Fact]
    public void A_video_of_8192_x_8192_is_decoded_to_no_more_pixels_than_the_window_in_its_own_colours()
    {
        using var host = new VideoScene(TestVideos.Huge, playOnLoad: false);
        host.RunUntil(() => host.Player.isPrepared, "ready", realSeconds: 60);

        var screen = host.Runtime.Screen;
        var texture = host.Player.texture!;
        Assert.InRange((long)texture.Width * texture.Height, 1, (long)screen.Width * screen.Height);
        Assert.Equal(texture.Width, texture.Height); // the square stays square
        Assert.InRange(texture.Width, 700, 720);
        Assert.Equal((texture.Width, texture.Height), (host.Player.videoWidth, host.Player.videoHeight));
        // Full luma plus two chroma planes of a quarter each make 1.5 bytes a pixel: 720 x 720
        // takes 777,600 bytes.
        Assert.Equal(texture.Width * texture.Height * 3 / 2, texture.Pixels.Length); // the planes, not RGBA
        var c = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        // Each channel may be 6 away from 48, 96 and 192, which leaves room for losses in
        // compression and colour conversion.
        Assert.InRange(c.R * 255, 42, 54);
        Assert.InRange(c.G * 255, 90, 102);
        Assert.InRange(c.B * 255, 186, 198);
        var decoder = Assert.IsType<FfmpegVideoDecoder>(host.Player.Playback!.Decoder);
        Assert.Equal((8192, 8192), decoder.SourceSize);
        Assert.Equal(1, decoder.Threads); // one 8192 x 8192 picture is 100 MB: one thread holds one
    }

    [Theory]
    [InlineData(8192, 8192, 540 * 960)]
    [InlineData(1920, 1080, 540 * 960)]
    [InlineData(1080, 1920, 640 * 360)]
    [InlineData(4001, 3001, 1_000_000)]
    [InlineData(333, 7777, 100_000)]
    public void A_picture_over_the_budget_is_scaled_to_fit_it_keeping_its_shape_with_even_sides(int width, int height, int budget)
    {
        var (w, h) = FfmpegVideoDecoder.Fit(width, height, budget);
        // The lower bound catches a result that is needlessly small. Even sides bend the shape a
        // little, most visibly on narrow pictures: 333 x 7777 would ideally become about 65 x
        // 1528, hence the 15 % allowed below.
        Assert.InRange((long)w * h, budget * 0.9, budget);
        Assert.Equal(0, w % 2);
        Assert.Equal(0, h % 2);
        Assert.InRange((double)w / h, (double)width / height * 0.85, (double)width / height * 1.15);
    }

    /// <summary>
    /// A picture with exactly the window's pixel count is not scaled, and 641 x 479 keeps its odd
    /// sides, since only scaled pictures are made even.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(641, 479)]
    public void A_picture_within_the_budget_keeps_its_size(int width, int height) =>
        Assert.Equal((width, height), FfmpegVideoDecoder.Fit(width, height, VideoPlayback.PixelBudget(new Screen { Width = 1080, Height = 1920 })));
}
