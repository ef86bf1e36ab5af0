using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>The simulated room's camera picture, composed on the CPU: its pictures seen from the phone over a textured background.</summary>
public sealed class RoomPictureSource : IPictureSource
{
    private readonly PictureFrameComposer _composer = new();
    private readonly SimulatedRoom _room;

    public RoomPictureSource(SimulatedRoom room) => _room = room;

    public string Name => "simulated room";

    /// <summary>The room this source films.</summary>
    public SimulatedRoom Room => _room;

    public PictureFrame? Capture(in CameraPose pose)
    {
        var now = _room.PicturesNow();
        if (now.Length != _composer.Pictures.Count)
        {
            _composer.Pictures.Clear();
            _composer.Pictures.AddRange(now);
        }
        return _composer.Compose(pose);
    }

    public void Dispose() => _composer.Dispose();
}
