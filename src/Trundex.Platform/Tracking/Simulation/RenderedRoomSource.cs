using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// The simulated room's camera picture as the window draws it: the room and its pictures, seen
/// from the phone, drawn off-screen and read back. The tracker says when the worker is ready for a
/// frame (<see cref="Want"/>); the window then draws one at the end of that frame and hands it over
/// (<see cref="Deliver"/>), and the worker takes it with the next request. No frame is drawn that
/// the worker would not use, and the one it uses is a frame old at most.
/// </summary>
public sealed class RenderedRoomSource(SimulatedRoom room) : IPictureSource
{
    public const int FrameWidth = 640;
    public const int FrameHeight = 480;

    private PictureFrame? _frame;
    private volatile bool _wanted;
    private long _number;

    public SimulatedRoom Room => room;

    public string Name => "simulated room, drawn by the window";

    /// <summary>True when the window should draw a frame this frame. Main thread.</summary>
    public bool Wanted => _wanted;

    /// <summary>Whether a frame drawn is waiting for the worker.</summary>
    public bool HasFrame => Volatile.Read(ref _frame) is not null;

    /// <summary>Frames handed over so far.</summary>
    public long Delivered => Interlocked.Read(ref _number);

    /// <summary>Asks the window for a frame at the end of this one. Main thread.</summary>
    public void Want() => _wanted = true;

    /// <summary>The window's frame: grey pixels, rows from the top, seen with these intrinsics from this pose. Main thread.</summary>
    public void Deliver(byte[] grey, PinholeIntrinsics intrinsics, in CameraPose pose)
    {
        _wanted = false;
        var number = Interlocked.Increment(ref _number);
        Volatile.Write(ref _frame, new PictureFrame(FrameWidth, FrameHeight, grey, intrinsics, pose.Position, pose.Rotation, number));
    }

    /// <summary>The frame drawn last, once; null when none is waiting. The worker's thread.</summary>
    public PictureFrame? Capture(in CameraPose pose) => Interlocked.Exchange(ref _frame, null);

    public void Dispose() => Volatile.Write(ref _frame, null);
}
