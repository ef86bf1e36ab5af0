/*
 * Tests the in-memory index directly, without a service or database. Indexed makes a target entry
 * from a generated picture, and ViewFeatures extracts the features of a view with the same seed,
 * as a query would. Apply takes the targets to add, the ids to remove and the new version;
 * Recognise then returns the match or null.
 */
using Trundex.Cloud.Fixtures;
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Tests;

public sealed class TargetIndexTests
{
    private static IndexedTarget Indexed(int seed)
    {
        using var picture = SyntheticPictures.Target(seed);
        using var gray = picture.CvtColor(OpenCvSharp.ColorConversionCodes.BGR2GRAY);
        return new IndexedTarget($"id{seed}", $"poster {seed}", "", "", 480, 480, FeatureExtractor.ExtractTarget(gray));
    }

    private static FeatureSet ViewFeatures(int seed)
    {
        using var gray = PictureDecoder.DecodeGray(Pictures.View(seed));
        return FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures);
    }

    [Fact]
    public void After_most_targets_are_removed_the_rebuilt_index_still_finds_the_rest()
    {
        using var index = new TargetIndex();
        // Range(41, 6) covers seeds 41 to 46. Removing four of them leaves 43 and 45, and the
        // version goes from 6 to 10, one step for each removal.
        index.Apply(Enumerable.Range(41, 6).Select(Indexed), [], 6);
        index.Apply([], ["id41", "id42", "id44", "id46"], 10);

        Assert.Equal(2, index.Count);
        Assert.Equal(10, index.Version);
        Assert.Equal("poster 43", index.Recognise(ViewFeatures(43))?.Target.Name);
        Assert.Equal("poster 45", index.Recognise(ViewFeatures(45))?.Target.Name);
        Assert.Null(index.Recognise(ViewFeatures(44)));

        // Adding after the rebuild gives new slots that do not collide with the kept ones.
        index.Apply([Indexed(47)], [], 11);
        Assert.Equal("poster 47", index.Recognise(ViewFeatures(47))?.Target.Name);
        Assert.Equal("poster 43", index.Recognise(ViewFeatures(43))?.Target.Name);
    }

    [Fact]
    public void The_outline_found_lies_where_the_picture_is_in_the_frame()
    {
        using var index = new TargetIndex();
        index.Apply([Indexed(48)], [], 1);
        using var picture = SyntheticPictures.Target(48);
        // Straight on, centred (within the view's small random shift), 0.8 of the frame's height.
        using var frame = SyntheticPictures.View(picture, 5, 0, 0, 0.8, 0.5, 4);
        using var gray = frame.CvtColor(OpenCvSharp.ColorConversionCodes.BGR2GRAY);
        var found = index.Recognise(FeatureExtractor.Extract(gray, FeatureExtractor.QueryFeatures));
        Assert.NotNull(found);
        // The difference in X is the full side length only because this view is not turned.
        var side = found.Corners[1].X - found.Corners[0].X;
        // The expected side is 0.8 * 480 = 384 pixels, and 3 percent either way allows about 372.5
        // to 395.5.
        Assert.InRange(side, 0.8 * 480 * 0.97, 0.8 * 480 * 1.03);
        // Corners 0 and 2 are opposite each other, so their mean is the centre; the 40 pixels
        // leave room for the view's random shift.
        Assert.InRange((found.Corners[0].X + found.Corners[2].X) / 2, 320 - 40, 320 + 40);
    }
}
