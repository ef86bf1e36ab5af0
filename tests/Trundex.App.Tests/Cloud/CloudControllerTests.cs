/*
 * Drives a CloudController in a small scene whose recognition service is a FakeRecognition with
 * queued answers. Some tests queue an answer and step frames, so that polling, answer handling and
 * events all run; others call OnSuccess or SetCloudVideoComponent directly to look at the made
 * objects alone. A recognised video ends as a scene object named after the result, with a "Play
 * Surface" child and a loading disc, and as a "complete" event. Start prepares all of this and
 * collects the events that the tests count.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Platform.Cloud;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Events;
using Trundex.Testing;

namespace Trundex.App.Tests.Cloud;

public sealed class CloudControllerTests
{
    private static readonly byte[] Frame = [1, 2, 3];

    /// <summary>
    /// The fake service and the frame source are set inside the scene callback, before any test
    /// steps a frame. Answers are queued only after Start returns, when the listeners are attached,
    /// so no "complete" or "error" event can be missed.
    /// </summary>
    private static (TestDriver App, CloudController Controller, FakeRecognition Service, List<ArEvent> Events) Start()
    {
        var service = new FakeRecognition();
        CloudController? controller = null;
        var app = TestDriver.ForScene(scene =>
        {
            controller = scene.CreateObject("Cloud").AddComponent<CloudController>();
            controller.service = service;
            controller.frames = () => Frame;
        });
        var events = new List<ArEvent>();
        foreach (var name in new[] { "complete", "progress", "error" }) controller!.AddEventListener(name, events.Add);
        return (app, controller!, service, events);
    }

    /// <summary>
    /// The default size of 400 by 300 gives a play surface 1 wide and 300 / 400 = 0.75 deep.
    /// </summary>
    private static CloudResult Video(string name, string metadata, int width = 400, int height = 300) => new("", name, metadata, 200, width, height);

    [Fact]
    public void A_video_result_makes_a_target_with_its_turned_play_surface_the_loading_disc_and_the_address_before_the_bar()
    {
        var (app, controller, service, events) = Start();
        service.Answer(CloudAnswer.Recognised(Video("Poster", "clips/poster.mp4|Poster clip|more")));
        // The fake returns a finished task, so three frames are enough for the query, its answer
        // and the building of the target.
        app.Frames(3);

        var target = app.Get("Poster");
        var marker = target.GetComponent<ImageTargetBehaviour>()!;
        Assert.Equal("Poster", marker.path);
        Assert.True(ArTracker.Instance(app.Runtime).ImageTargets!.Holds(marker));
        var complete = Assert.Single(events, e => e.Name == "complete");
        Assert.Same(target, complete.Data);
        Assert.Same(target, controller.LatestVideoTarget);

        var surface = target.Transform.Find("Play Surface")!;
        // A half turn about the vertical takes (1, 0, 0) to (-1, 0, 0); the tolerance allows for
        // rounding in the quaternion.
        Assert.True(Vector3.Distance(-Axis.X, Vector3.Transform(Axis.X, surface.LocalRotation)) < 1e-5f, "the play surface is turned half round the vertical axis");
        var mesh = surface.Object.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(new Vector3(1, 0, 0.75f), mesh.BoundsMax - mesh.BoundsMin); // the picture's shape, which the video is fitted to
        // The shape is in the mesh itself, so the scale must stay at one or the proportions would
        // be applied twice.
        Assert.Equal(Vector3.One, surface.LocalScale);
        Assert.True(surface.LocalPosition.Y > 0, "the surface lies above the picture, which would show through it");
        var video = surface.Object.GetComponent<VideoPlayBehaviour>()!;
        Assert.True(video.loop);
        Assert.True(video.startWithoutDelay);
        Assert.Equal("clips/poster.mp4", video.mediaPlayer!.source);

        var disc = controller.VideoLoadObj!;
        Assert.Equal("videoLoading", disc.Name);
        Assert.Same(target.Transform, disc.Transform.Parent);
        Assert.Equal("AnimMaterial", disc.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_disc_lies_on_the_targets_centre_in_the_targets_own_frame_whatever_the_target_is_placed()
    {
        var (app, controller, _, _) = Start();
        var target = app.Runtime.CreateObject("Placed");
        // Position, rotation and an uneven scale all differ from their defaults, so a disc laid
        // out in world values would fail the local checks below.
        target.Transform.Position = new Vector3(2, -1, 3);
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f);
        target.Transform.LocalScale = new Vector3(0.3f, 2f, 0.5f);
        var surface = app.Runtime.CreateObject("Surface", target.Transform);

        controller.SetCloudVideoComponent(target, surface, "Placed", "clip.mp4");

        var disc = controller.VideoLoadObj!.Transform;
        Assert.Equal(Vector3.Zero, disc.LocalPosition);
        Assert.Equal(Quaternion.Identity, disc.LocalRotation);
        Assert.Equal(new Vector3(0.4f, 0.0001f, 0.4f), disc.LocalScale);
        Assert.True(Vector3.Distance(target.Transform.Position, disc.Position) < 1e-5f);
    }

    /// <summary>
    /// The text is cut at the first bar, and later bars do not matter. A web address and a relative
    /// path pass through unchanged. A rooted path and a file address still get a target with a
    /// player, but the player's source is left blank.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8/a.mp4|title", "http://127.0.0.1:8/a.mp4")]
    [InlineData("http://127.0.0.1:8/a.mp4", "http://127.0.0.1:8/a.mp4")]
    [InlineData("clip.mp4|one|two", "clip.mp4")]
    [InlineData("/etc/passwd|outside the data folder", "")]
    [InlineData("file:///etc/x.mp4", "")]
    public void Only_the_address_before_the_first_bar_is_played(string metadata, string played)
    {
        var (app, controller, _, _) = Start();
        controller.OnSuccess(Video("T", metadata));
        Assert.Equal(played, app.Get("T").Transform.Find("Play Surface")!.Object.GetComponent<VideoPlayBehaviour>()!.mediaPlayer!.source);
    }

    [Fact]
    public void Empty_metadata_and_a_name_whose_target_exists_make_no_target()
    {
        var (app, controller, _, events) = Start();
        controller.OnSuccess(Video("Bare", ""));
        Assert.Null(app.Runtime.Find("Bare"));
        Assert.Null(controller.VideoLoadObj);

        controller.OnSuccess(Video("Poster", "a.mp4"));
        var first = controller.VideoLoadObj;
        // The name is the key: a second "Poster" with another clip keeps the first disc, raises no
        // second "complete" and adds no second root object.
        controller.OnSuccess(Video("Poster", "b.mp4"));
        Assert.Same(first, controller.VideoLoadObj);
        Assert.Single(events, e => e.Name == "complete");
        Assert.Single(app.Runtime.Scenes.ActiveScene.Roots, o => o.Name == "Poster" && !o.IsDestroyed);
    }

    [Fact]
    public void A_new_picture_replaces_the_previous_target_and_only_the_new_behaviours_ready_hides_the_new_disc()
    {
        var (app, controller, _, _) = Start();
        controller.OnSuccess(Video("One", "one.mp4"));
        // Taken before the second result arrives, because the old target can no longer be looked
        // up by name afterwards.
        var oldVideo = app.Get("One").Transform.Find("Play Surface")!.Object.GetComponent<VideoPlayBehaviour>()!;
        // No frame is stepped after this call, so the old target has to leave both the runtime's
        // lookup and the tracker within the call itself.
        controller.OnSuccess(Video("Two", "two.mp4"));

        Assert.Null(app.Runtime.Find("One"));
        Assert.False(ArTracker.Instance(app.Runtime).HasImageTarget("One"));
        var disc = controller.VideoLoadObj!;
        Assert.Same(app.Get("Two").Transform, disc.Transform.Parent);
        Assert.True(disc.ActiveSelf);

        // The player's "ready" reaches the disc through the behaviour's prepared step.
        var surface = app.Get("Two").Transform.Find("Play Surface")!.Object;
        surface.GetComponent<ArVideoPlayer>()!.DispatchEvent("ready");
        Assert.False(disc.ActiveSelf);
        Assert.True(surface.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(oldVideo.IsDestroyed);
    }

    [Fact]
    public void Frames_go_out_at_a_bounded_rate_only_until_a_picture_is_recognised()
    {
        var (app, controller, service, events) = Start();
        // At half a second apart, 2.9 s holds five or six queries, depending on whether the first
        // goes out at once. Stopping short of 3.0 keeps the count away from the edge of a beat.
        app.Seconds(2.9f);
        Assert.InRange(service.Queries, 5, 7); // one every half second
        // The queue is empty here, so each query is answered with CloudAnswer.Nothing and shows up
        // as one "progress" event.
        Assert.Equal(service.Queries, events.Count(e => e.Name == "progress"));

        service.Answer(CloudAnswer.Recognised(Video("Poster", "a.mp4")));
        // One second spans at least one more beat, so the recognised answer has been taken before
        // the count is read. The three seconds that follow would bring about six more queries if
        // polling went on.
        app.Seconds(1);
        var after = service.Queries;
        app.Seconds(3);
        Assert.Equal(after, service.Queries);
        Assert.True(controller.Poller!.Recognised);
    }

    [Fact]
    public void A_failed_query_raises_the_error_event_logs_once_and_nothing_is_made()
    {
        var (app, _, service, events) = Start();
        // Each failure raises its own "error" event, but the warning is written only for the first
        // of them. Once the three are used up, the fake goes back to answering that nothing was
        // recognised.
        for (var i = 0; i < 3; i++) service.Answer(CloudAnswer.Failed(CloudFailure.Unreachable, 0, "connection refused"));
        app.Seconds(10);
        Assert.Equal(3, events.Count(e => e.Name == "error"));
        // The event carries the whole answer, so a listener can read the kind of failure from it.
        Assert.IsType<CloudAnswer>(events.First(e => e.Name == "error").Data);
        Assert.Single(app.Log.Texts(LogLevel.Warning), l => l.StartsWith("Cloud recognition: the service cannot be reached"));
        Assert.DoesNotContain(events, e => e.Name == "complete");
    }

    [Fact]
    public void A_picture_that_can_be_neither_found_nor_fetched_makes_no_target_logs_once_and_polling_goes_on()
    {
        var (app, controller, service, events) = Start();
        var fetches = 0;
        // Both ways to a picture are closed: the local lookup finds nothing, and the fetch
        // finishes with null. The fetch counter shows that the second answer tries again, although
        // its warning is not repeated.
        controller.pictureFiles = _ => null;
        controller.fetchPicture = _ => { fetches++; return Task.FromResult<string?>(null); };
        for (var i = 0; i < 2; i++) service.Answer(CloudAnswer.Recognised(Video("Lost", "a.mp4")));
        app.Seconds(6);

        Assert.Equal(2, fetches);
        Assert.Null(app.Runtime.Find("Lost"));
        Assert.DoesNotContain(events, e => e.Name == "complete");
        Assert.Single(app.Log.Texts(LogLevel.Warning), l => l.Contains("\"Lost\" can be neither found here nor fetched"));
        // Recognised stays false when no target could be made, and that keeps the poller sending.
        // Two more seconds should bring about four queries.
        Assert.False(controller.Poller!.Recognised);
        var before = service.Queries;
        app.Seconds(2);
        Assert.True(service.Queries > before, "frames still go to the service");
    }

    [Fact]
    public void A_model_bundle_result_is_logged_and_makes_no_target()
    {
        var (app, controller, _, _) = Start();
        // The metadata names a clip too, but the bundle address in the first argument decides the
        // case: the result is logged and no video target is made.
        controller.OnSuccess(new CloudResult("http://127.0.0.1:8/car.bundle", "Car", "a.mp4", 200, 10, 10));
        Assert.Null(app.Runtime.Find("Car"));
        Assert.Contains(app.Log.Texts(LogLevel.Info), l => l.Contains("\"Car\" is a model bundle"));
    }
}
