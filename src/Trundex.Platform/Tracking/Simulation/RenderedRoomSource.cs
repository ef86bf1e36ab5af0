using System.Collections.Concurrent;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// The simulated room's camera picture as the window draws it: the room and its pictures, seen
/// from the phone, drawn off-screen and read back. The tracker says when it will want a frame
/// (<see cref="Want"/>); the window draws one when it is due at a phone camera's rate
/// (<see cref="IsDue"/>), collects its pixels a frame later, when the GPU has drawn it, and hands
/// them over (<see cref="Deliver"/>); the worker takes the newest with its next request and turns
/// it grey on its own thread. No frame is drawn that the worker was not about to ask for.
/// </summary>
public sealed class RenderedRoomSource(SimulatedRoom room) : IPictureSource
{
    public const int FrameWidth = 640;
    public const int FrameHeight = 480;

    /// <summary>Bytes of one drawn frame: RGBA, rows from the bottom.</summary>
    public const int RgbaBytes = FrameWidth * FrameHeight * 4;

    /// <summary>A phone camera's 30 frames a second, in game time: at most every other frame of a window drawing 60.</summary>
    public const float Interval = 1f / 30;

    /// <summary>Frame times a little short of the interval (a clock summed in floats) still count as a whole one.</summary>
    private const float Slack = 0.001f;

    private const int KeepBuffers = 3;

    private Drawn? _frame;
    private readonly ConcurrentBag<byte[]> _free = new();
    private volatile bool _wanted;
    private long _number;
    private float _drawnAt = float.NaN;
    private float _seenAt = float.NaN;

    private sealed record Drawn(byte[] Rgba, PinholeIntrinsics Intrinsics, CameraPose Pose, long Number);

    public SimulatedRoom Room => room;

    public string Name => "simulated room, drawn by the window";

    /// <summary>True when the tracker has asked for a frame that has not been drawn yet. Main thread.</summary>
    public bool Wanted => _wanted;

    /// <summary>Whether a frame handed over is waiting for the worker.</summary>
    public bool HasFrame => Volatile.Read(ref _frame) is not null;

    /// <summary>Frames handed over so far.</summary>
    public long Delivered => Interlocked.Read(ref _number);

    /// <summary>Asks the window for a frame. Main thread.</summary>
    public void Want() => _wanted = true;

    /// <summary>
    /// Whether the window should draw a frame now, at game time <paramref name="time"/>: one is
    /// wanted and the last was drawn at least <see cref="Interval"/> ago. A clock that stands still
    /// (a host waiting for the tracker) or went back (a new clock) does not hold the frame back.
    /// Main thread.
    /// </summary>
    public bool IsDue(float time)
    {
        var still = time == _seenAt;
        _seenAt = time;
        if (!_wanted) return false;
        return float.IsNaN(_drawnAt) || still || time < _drawnAt || time - _drawnAt >= Interval - Slack;
    }

    /// <summary>The window is drawing the frame wanted at game time <paramref name="time"/>. Main thread.</summary>
    public void Drawing(float time)
    {
        _wanted = false;
        _drawnAt = time;
    }

    /// <summary>A buffer of <see cref="RgbaBytes"/> for the next frame's pixels (one given back by the worker when there is one).</summary>
    public byte[] TakeBuffer() => _free.TryTake(out var buffer) ? buffer : new byte[RgbaBytes];

    /// <summary>
    /// The window's frame: RGBA pixels, rows from the bottom, seen with these intrinsics from this
    /// pose; the buffer passes to the source. A frame the worker has not taken yet is replaced: it
    /// always gets the newest. Main thread.
    /// </summary>
    public void Deliver(byte[] rgba, PinholeIntrinsics intrinsics, in CameraPose pose)
    {
        if (rgba.Length != RgbaBytes) throw new ArgumentException($"A drawn frame needs {RgbaBytes} RGBA bytes, not {rgba.Length}.", nameof(rgba));
        var number = Interlocked.Increment(ref _number);
        if (Interlocked.Exchange(ref _frame, new Drawn(rgba, intrinsics, pose, number)) is { } replaced) GiveBack(replaced.Rgba);
    }

    /// <summary>The frame handed over last, once, in grey; null when none is waiting. The worker's thread.</summary>
    public PictureFrame? Capture(in CameraPose pose)
    {
        if (Interlocked.Exchange(ref _frame, null) is not { } drawn) return null;
        var grey = RgbaGrey.FromBottomUp(drawn.Rgba, FrameWidth, FrameHeight);
        GiveBack(drawn.Rgba);
        return new PictureFrame(FrameWidth, FrameHeight, grey, drawn.Intrinsics, drawn.Pose.Position, drawn.Pose.Rotation, drawn.Number);
    }

    private void GiveBack(byte[] buffer)
    {
        if (_free.Count < KeepBuffers) _free.Add(buffer);
    }

    public void Dispose()
    {
        Volatile.Write(ref _frame, null);
        _free.Clear();
    }
}
