using Trundex.Engine.Rendering;

namespace Trundex.Engine.Tests;

public sealed class FillCropTests
{
    [Theory]
    [InlineData(640, 480, 540f / 960, 185, 0, 270, 480)] // a landscape picture in a portrait window: its sides are cut
    [InlineData(640, 480, 16f / 9, 0, 60, 640, 360)] // in a wide window: its top and bottom
    [InlineData(480, 640, 540f / 960, 60, 0, 360, 640)]
    [InlineData(640, 480, 4f / 3, 0, 0, 640, 480)] // the same aspect: all of it
    [InlineData(640, 480, 0f, 0, 0, 640, 480)] // no view yet: all of it
    public void The_shown_part_is_the_largest_centred_rectangle_of_the_views_aspect(int width, int height, float aspect, float x, float y, float w, float h)
    {
        var crop = FillCrop.Of(width, height, aspect);
        Assert.Equal(x, crop.X, 3);
        Assert.Equal(y, crop.Y, 3);
        Assert.Equal(w, crop.Width, 3);
        Assert.Equal(h, crop.Height, 3);
    }
}
