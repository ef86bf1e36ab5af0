namespace Trundex.Desktop.Rendering;

/// <summary>Where the window thread's time for the room camera's frames goes, in stopwatch ticks summed over the frames.</summary>
public sealed class RoomCameraSplit
{
    /// <summary>Sending the room's draws and the read-back to the GPU.</summary>
    public long Draw { get; set; }

    /// <summary>Waiting for the GPU to finish them (only when a frame about to be shown needs the pixels first).</summary>
    public long Wait { get; set; }

    /// <summary>Copying the pixels out.</summary>
    public long Read { get; set; }
}
