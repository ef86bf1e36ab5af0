/*
 * Checks how picture files and images become recognition targets: unusable files are refused with
 * an exact reason, poor images yield no target, and large ones are scaled down. A last test puts
 * ten targets in one index and expects the matching one to be sighted. Files are written to a
 * temporary folder that belongs to the test instance and is deleted on disposal.
 */
using OpenCvSharp;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Testing.Fixtures;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class TargetPicturesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trundex-targets-").FullName;

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "there is no such file" },
        { "folder", "it is a folder, not a picture" },
        { "empty", "it is empty or not a regular file" },
        { "text", "it is not a picture that can be decoded" },
        { "huge-file", "it is 20971521 bytes, more than the 20971520 a picture may have" },
        { "wide", "it is 8193 x 2 pixels, larger than 8192 x 8192" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_usable_picture_is_refused_with_its_reason(string kind, string reason)
    {
        var path = Path.Combine(_folder, kind + ".png");
        // The kind "missing" has no case, so no file is created for it.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(path, "not a picture at all"); break;
            case "huge-file":
                // Setting the length gives a file one byte over the limit without composing any
                // content.
                using (var f = File.Create(path)) f.SetLength(TargetPictures.MaxFileBytes + 1);
                break;
            // One pixel over the 8192 limit on one side is enough for refusal, however few pixels
            // there are in all.
            case "wide": File.WriteAllBytes(path, PngFixture.Gradient(8193, 2)); break;
        }
        Assert.Null(TargetPictures.Read(path, out var problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void A_picture_with_too_few_features_makes_no_target_and_a_rich_one_is_scaled_to_the_working_size()
    {
        using var plain = TestPictures.Plain();
        Assert.Null(TargetPictures.Make(1, "plain", plain, 0.3f, out var problem));
        Assert.Matches(@"^it has \d+ features, fewer than the 60 needed to recognise it$", problem);

        using var big = new Mat();
        using (var rich = TestPictures.Shapes(seed: 2)) Cv2.Resize(rich, big, new Size(1920, 1440));
        using var target = TargetPictures.Make(2, "rich", big, 0.3f, out problem);
        Assert.NotNull(target);
        // 1920 x 1440 shrinks by a factor of 4 on both sides, keeping its proportions.
        Assert.Equal((480, 360), (target!.Width, target.Height));
        Assert.True(target.FeatureCount > 300, $"{target.FeatureCount} features");
    }

    [Fact]
    public void The_right_target_among_ten_is_found_by_the_one_index()
    {
        var targets = Enumerable.Range(0, 10).Select(i =>
        {
            using var picture = TestPictures.Shapes(seed: 40 + i);
            return TargetPictures.Make(100 + i, $"t{i}", picture, 0.3f, out _)!;
        }).ToArray();
        using var index = new TargetIndex(targets);
        // Seed 46 is the picture of the target made at i = 6 (40 + 6), hence the expected id 106
        // and key "t6".
        using var seen = new ViewFixture(TestPictures.Shapes(seed: 46));
        // Puts the index of ten in place of the fixture's own before any frame is processed.
        seen.Recognizer.Use(index);
        var sighting = Assert.Single(seen.Recognizer.Process(seen.Frame(ViewFixture.Pose(0.8f, 20))).Sightings);
        Assert.Equal((106, "t6"), (sighting.TargetId, sighting.Key));
        foreach (var t in targets) t.Dispose();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
