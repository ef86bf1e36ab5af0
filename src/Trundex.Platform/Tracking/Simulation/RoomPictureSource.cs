using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>The simulated room's camera picture, composed on the CPU: its pictures seen from the phone over a textured background.</summary>
public sealed class RoomPictureSource : IPictureSource
{
    private readonly PictureFrameComposer _composer = new();

    public RoomPictureSource(SimulatedRoom room)
    {
        _composer.Pictures.AddRange(room.Pictures);
    }

    public string Name => "simulated room";

    public PictureFrame? Capture(in CameraPose pose) => _composer.Compose(pose);

    public void Dispose() => _composer.Dispose();
}
