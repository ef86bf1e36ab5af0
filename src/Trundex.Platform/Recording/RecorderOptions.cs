namespace Trundex.Platform.Recording;

/// <summary>How the screen recorder records.</summary>
public sealed record RecorderOptions
{
    /// <summary>Pictures per second of video; the game clock says which frames they show.</summary>
    public int FramesPerSecond { get; init; } = 30;

    /// <summary>Frames read back and not yet encoded, at most; beyond that frames are dropped (and counted).</summary>
    public int QueueCapacity { get; init; } = 4;

    /// <summary>
    /// The x264 preset: faster ones take less of the machine and make larger files. The fastest, as
    /// the encoder shares the machine with the app's own drawing (on software GL, all of its cores).
    /// </summary>
    public string Preset { get; init; } = "ultrafast";

    /// <summary>How long the end of a recording may wait for the encoder to finish its file.</summary>
    public TimeSpan FinishTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
