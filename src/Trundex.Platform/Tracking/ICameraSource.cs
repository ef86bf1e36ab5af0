namespace Trundex.Platform.Tracking;

/// <summary>
/// Where the tracker's camera pictures come from. Asked once a frame, in the device stage, after
/// the device has moved.
/// </summary>
public interface ICameraSource
{
    string Name { get; }

    /// <summary>Takes this frame's picture: true with the frame, or false when the source has none this frame.</summary>
    bool TryTakeFrame(float deltaSeconds, int frameCount, out CameraFrame frame);
}
