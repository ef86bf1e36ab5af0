namespace Trundex.Engine.Video;

/// <summary>
/// Where the app's own sound can be listened to, found in the runtime's services. While a sink is
/// set, every playing sound is decoded and handed to it paced by the game clock, with or without an
/// audio device. Main thread.
/// </summary>
public sealed class SoundTap
{
    public ISoundSink? Sink { get; set; }
}
