using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes.Kit;
using Trundex.Content;
using Trundex.Content.Imaging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.Scenes;

/// <summary>
/// The video-on-target scene: the room with the panda picture; when the camera recognises it, the
/// video starts in the panel at the bottom of the screen, with its play/pause button, the elapsed
/// and the total time and a progress bar that seeks on tap and drag. The car poster on the table
/// plays the video on the poster itself once it is recognised; a press on it pauses or plays it. Objects:
/// <code>
/// "Room", "Picture Panda", ...  the camera picture
/// "AR Camera"                   main camera, HandheldPhone, ArTrackerBehaviour
/// "Panda Target"                ImageTargetBehaviour (the packaged panda picture)
/// "Poster Target"               ImageTargetBehaviour (the poster on the table) with "Video Surface"
///                               (VideoPlayBehaviour, VideoPlayButtonEffect) and its "Play Sign"
/// "Video Canvas"                "Video Picture" (RawImage, AspectRatioFitter), "Control Bar" with
///                               "Play Button", "Current Time", "Duration", "Progress Bar"; "Back"
/// "Video Controller"            VideoPlayerController
/// </code>
/// </summary>
public static class VideoTargetScene
{
    public const string Name = "VideoOnTarget";
    public const string VideoFile = "opening.mp4";
    public const string PosterTargetName = "Poster Target";

    /// <summary>The poster's width over its height (512 x 384 pixels).</summary>
    private const float PosterAspect = 4f / 3;

    public static SceneDefinition Definition(ContentStore content) => new(Name, Build, content.Prepare);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var (_, _, _, _, help) = TargetRoom.Build(scene, Array.Empty<(string, Texture2D)>(), room =>
        {
            var panda = room.Root.Transform.TransformPoint(RoomPictures.Places[0].Centre);
            return (panda + new Vector3(-0.5f, -0.1f, 1.6f), panda + new Vector3(-0.9f, 0, 0)); // the picture just out of view: turn right (E) to find it
        });

        var targetObject = scene.CreateObject("Panda Target");
        var target = targetObject.AddComponent<ImageTargetBehaviour>();
        target.storageType = ImageTargetStorage.Absolute;
        target.path = runtime.App.StreamingAssetsPath + "/" + TargetArt.PandaFile;

        // The poster on the table plays the video on its own surface; a press on it pauses and plays.
        var posterObject = scene.CreateObject(PosterTargetName);
        var poster = posterObject.AddComponent<ImageTargetBehaviour>();
        poster.storageType = ImageTargetStorage.Absolute;
        poster.path = runtime.App.StreamingAssetsPath + "/" + TargetArt.PosterFile;
        VideoSurface.Build(posterObject, VideoFile, PosterAspect);

        var canvas = UiBuilder.Canvas(scene, "Video Canvas");
        var panel = UiBuilder.Panel(canvas.Transform, "Video Panel", Placement.At(0.5f, 1, 0, -700, 1000, 620), new Color(0, 0, 0, 0.55f), 24);
        var pictureRect = UiBuilder.Node(panel.Transform, "Video Picture", Placement.At(0.5f, 0, 0, 20, 960, 460));
        var picture = pictureRect.Object.AddComponent<RawImage>();
        pictureRect.Object.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        var bar = UiBuilder.Node(panel.Transform, "Control Bar", Placement.At(0.5f, 1, 0, -130, 960, 110));
        var playButton = UiBuilder.Button(bar.Transform, "Play Button", Placement.At(0, 0.5f, 0, -50, 100, 100), "", () => { }, Palette.Button(Palette.Accent));
        var current = UiBuilder.Label(bar.Transform, "Current Time", Placement.At(0, 0.5f, 120, -30, 170, 60), "00:00", 36, Palette.Text);
        var track = UiBuilder.Panel(bar.Transform, "Progress Track", Placement.At(0, 0.5f, 300, -12, 480, 24), new Color(1, 1, 1, 0.2f), 12);
        var progress = UiBuilder.Panel(track.Transform, "Progress Bar", Placement.Fill(), Palette.Accent, 12);
        progress.Type = ImageType.Filled;
        progress.FillAmount = 0;
        progress.Object.AddComponent<VideoProgressBar>();
        var duration = UiBuilder.Label(bar.Transform, "Duration", Placement.At(0, 0.5f, 790, -30, 170, 60), "00:00", 36, Palette.Text);
        UiBuilder.Button(canvas.Transform, "Back", Placement.At(0, 0, 40, 40, 300, 110), "Back", help.OnBackHandler, Palette.Button(Palette.Panel, 44));

        var controller = scene.CreateObject("Video Controller").AddComponent<VideoPlayerController>();
        controller.imageTargetBehaviour = target;
        controller.videoSource = VideoFile;
        controller.rawImage = picture;
        controller.playImage = PlayerIcons.Play();
        controller.pauseImage = PlayerIcons.Pause();
        controller.playButton = playButton;
        controller.currTimeText = current;
        controller.durationText = duration;
        controller.progressBar = progress;
    }
}
