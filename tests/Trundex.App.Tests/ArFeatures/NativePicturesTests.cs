using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

[Collection(NativePicturesCollection.Name)]
public sealed class NativePicturesTests
{
    [Fact]
    public void Leaving_the_picture_target_scene_frees_the_pixels_of_its_room_pictures_and_its_targets()
    {
        using var app = TestDriver.App("AllDemo");
        app.Frames(2);
        var before = Settled();

        app.Runtime.Scenes.Load(DynamicTargetScene.Name);
        app.Play("wait 0.5");
        Assert.Equal(DynamicTargetScene.Name, app.Runtime.Scenes.ActiveScene.Name);
        app.Play("tap 396 68\nwait 0.5"); // "Add Target"
        Assert.True(app.Get("ImageTarget1").GetComponent<ImageTargetBehaviour>()!.IsFound);
        var inScene = NativePictures.Live;

        app.Runtime.Scenes.Load("AllDemo");
        app.Play("wait 0.5");
        Assert.Equal("AllDemo", app.Runtime.Scenes.ActiveScene.Name);
        Assert.True(inScene > before, $"{inScene} native pictures in the scene, {before} before it");
        Assert.Equal(before, Settled());
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The count once it has kept still for half a second: a room's pictures are freed on its
    /// tracker's worker between its frames, so an app of an earlier test may still be freeing its own
    /// when this one starts. A leak never settles back, so it still shows.
    /// </summary>
    private static long Settled()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var last = NativePictures.Live;
        var stillSince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline && DateTime.UtcNow - stillSince < TimeSpan.FromMilliseconds(500))
        {
            Thread.Sleep(50);
            var now = NativePictures.Live;
            if (now == last) continue;
            last = now;
            stillSince = DateTime.UtcNow;
        }
        return last;
    }
}
