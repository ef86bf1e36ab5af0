namespace Trundex.Platform.Recording;

/// <summary>
/// The pictures an encoder gets: BGRA, top row first, of this even size, at this rate; and, when
/// <see cref="SoundRate"/> is above 0, a sound track of interleaved 16-bit samples beside them.
/// </summary>
public sealed record EncoderSettings(int Width, int Height, int FramesPerSecond, string Preset = "ultrafast", int SoundRate = 0, int SoundChannels = 0)
{
    public bool HasSound => SoundRate > 0 && SoundChannels > 0;
}
