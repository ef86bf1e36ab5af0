using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Platform.Tracking;
using Trundex.Testing;

namespace Trundex.App.Tests.Cloud;

/// <summary>The scene against the app's own recognition service, a real one on loopback.</summary>
public sealed class CloudRecognitionSceneTests
{
    /// <summary>Steps frames until the condition holds; the service answers on its own threads, so the deadline is real time.</summary>
    private static void Until(TestDriver app, Func<bool> condition, int seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Still waiting for {what} after {seconds} s:\n" + string.Join("\n", app.Log.Texts(LogLevel.Warning)));
            app.Frame();
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_gallery_picture_known_only_to_the_service_gets_its_video_and_the_disc_goes_once_it_plays(bool pictureOnlyOnTheService)
    {
        using var app = TestDriver.App(CloudRecognitionScene.Name);
        var gallery = app.Get<CloudGallery>("Cloud");
        var controller = app.Get<CloudController>("Cloud");
        Assert.False(ArTracker.Instance(app.Runtime).HasImageTarget("Gallery Kites"));

        app.Frames(2);
        Assert.True(await gallery.Connected!.WaitAsync(TimeSpan.FromSeconds(90)), string.Join("\n", app.Log.Texts(LogLevel.Warning)));
        Assert.Contains(app.Log.Texts(LogLevel.Info), l => l == "Cloud recognition: the picture \"Gallery Kites\" is added to the service.");

        app.Frames(2);
        if (pictureOnlyOnTheService) controller.pictureFiles = null; // as for a picture added from the command line: fetched from the service
        Until(app, () => controller.LatestVideoTarget is not null, 60, "a recognised gallery picture");
        var target = controller.LatestVideoTarget!;
        Assert.Equal("Gallery Kites", target.Name);
        var marker = target.GetComponent<ImageTargetBehaviour>()!;
        Assert.StartsWith(Path.Combine(gallery.Folder, pictureOnlyOnTheService ? "fetched-" : "Gallery-Kites"), marker.path);
        Until(app, () => marker.IsFound, 30, "the tracker to find the recognised picture");
        Until(app, () => !controller.VideoLoadObj!.ActiveSelf, 30, "the video to be ready");
        var video = target.Transform.Find("Play Surface")!.Object.GetComponent<VideoPlayBehaviour>()!;
        Assert.Equal(gallery.Folder + "/clip.mp4", video.mediaPlayer!.source);
        Assert.True(video.mediaPlayer.isPlaying);

        // Losing the picture hides the target's content; finding it again shows it, but not the disc of a ready video.
        var phone = app.Get("AR Camera").Transform;
        var facing = phone.Rotation;
        phone.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI) * facing;
        app.Get<Trundex.Platform.Tracking.Simulation.HandheldPhone>("AR Camera").TakePose();
        Until(app, () => !marker.IsFound, 30, "the picture to be lost");
        phone.Rotation = facing;
        app.Get<Trundex.Platform.Tracking.Simulation.HandheldPhone>("AR Camera").TakePose();
        Until(app, () => marker.IsFound, 30, "the picture to be found again");
        Assert.False(controller.VideoLoadObj!.ActiveSelf);
        Assert.True(target.Transform.Find("Play Surface")!.Object.ActiveSelf);
        Assert.Empty(app.Errors);
    }
}
