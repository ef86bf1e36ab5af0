using System.Globalization;

namespace Trundex.Platform.Recording;

/// <summary>
/// What a finished recording left behind: the file, its length in video time (which is the game
/// time it covers), its pictures, how many of them repeat an earlier picture because the encoder
/// had fallen behind, and why it ended early, if it did.
/// </summary>
public sealed record RecordingResult(string Path, TimeSpan Length, int Frames, int Dropped, string? Problem = null)
{
    public override string ToString()
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Path} ({Length.TotalSeconds:0.000} s, {Frames} frames, {Dropped} dropped)");
        return Problem is null ? text : $"{text}, ended early: {Problem}";
    }
}
