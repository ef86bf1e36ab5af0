/*
 * Checks how the worker treats one picture added under two keys, with background work switched off
 * so that the results can be taken straight after adding.
 */
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tests.Tracking.Recognition;

public sealed class RecognitionWorkerTests
{
    [Fact]
    public void The_same_picture_under_a_second_key_keeps_the_first_until_the_first_is_removed()
    {
        using var worker = new RecognitionWorker(background: false);
        using var picture = TestPictures.Shapes(seed: 3);
        using var other = TestPictures.Shapes(seed: 4);
        worker.AddPicture(1, "a.png", picture, 0.3f);
        worker.AddPicture(2, "copy of a.png", picture, 0.3f);
        worker.AddPicture(3, "b.png", other, 0.3f);

        var loads = worker.TakeLoads();
        Assert.Equal(new[] { true, false, true }, loads.Select(l => l.Succeeded).ToArray());
        Assert.Equal(new string?[] { null, "a.png", null }, loads.Select(l => l.SameAs).ToArray());
        // A duplicate does not succeed, yet carries no problem: SameAs alone names the picture
        // already held.
        Assert.Null(loads[1].Problem);

        worker.Remove(1);
        worker.AddPicture(4, "copy of a.png", picture, 0.3f);
        // Only key 4 is reported, as the earlier loads were already taken. It succeeds because
        // removing key 1 freed the picture.
        var again = Assert.Single(worker.TakeLoads());
        Assert.True(again.Succeeded);
    }
}
