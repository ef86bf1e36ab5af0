namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Where the camera's pictures come from: the simulated room seen from the phone, a video file or
/// a camera device. Asked on the recognition worker, at most once a frame; a source that has no new
/// picture gives null and the tracker keeps what it had.
/// </summary>
public interface IPictureSource : IDisposable
{
    string Name { get; }

    /// <summary>This frame's picture; <paramref name="pose"/> is where the phone is now (sources that film the real world record it only).</summary>
    PictureFrame? Capture(in CameraPose pose);
}
