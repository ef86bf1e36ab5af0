using Trundex.App.ArFeatures;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.App.Hosting;

/// <summary>
/// The camera and the pictures the command line names: a video file or a camera device becomes the
/// tracker's camera in place of the simulated room (one that cannot be used gets one log line, and
/// the room is used); the --target pictures are kept for the scenes that hang and look for them.
/// Paths from the command line are only ever read.
/// </summary>
public static class CommandLineCamera
{
    public static void Install(Runtime runtime, AppHostOptions options)
    {
        runtime.Services.Set(new OwnPictures(options.TargetPaths.Select(p => Path.GetFullPath(p))));
        VideoCameraSource? source = null;
        string problem;
        if (options.CameraFile is { } file)
        {
            source = VideoCameraSource.OpenFile(Path.GetFullPath(file), out problem);
            if (source is null) runtime.Log.Warning($"The camera file {file} cannot be used ({problem}); the simulated room is the camera.");
        }
        else if (options.CameraDevice is { } device)
        {
            source = VideoCameraSource.OpenDevice(device, out problem);
            if (source is null) runtime.Log.Warning($"The camera device {device} cannot be used ({problem}); the simulated room is the camera.");
        }
        if (source is null) return;
        runtime.Log.Info($"The camera's pictures come from the {source.Name}.");
        ArTracker.Instance(runtime).ImageTargets!.ExternalSource = source;
    }
}
