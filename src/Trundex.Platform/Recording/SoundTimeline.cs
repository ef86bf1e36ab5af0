using Trundex.Engine.Video;

namespace Trundex.Platform.Recording;

/// <summary>
/// A recording's sound track: every sound the app plays is added in where the game clock says it
/// sounds, counted from the recording's first picture, and what lies before the current game time
/// goes on to the <see cref="SoundQueue"/> as 48 kHz stereo (silence where nothing played), so
/// sample n of the track belongs to the same moment as the picture at n / 48000 s. Sound more than
/// <see cref="AheadSeconds"/> ahead, or for a time already handed on, is dropped. Main thread.
/// </summary>
public sealed class SoundTimeline : ISoundSink
{
    public const int Rate = 48_000;
    public const int Channels = 2;
    public const int AheadSeconds = 2;

    private const int Frames = AheadSeconds * Rate;
    private readonly int[] _mix = new int[Frames * Channels];
    private readonly short[] _chunk = new short[4096 * Channels];
    private long _handed;

    public SoundTimeline(SoundQueue queue, double origin)
    {
        Queue = queue;
        Origin = origin;
    }

    public SoundQueue Queue { get; }

    /// <summary>Game time of sample 0.</summary>
    public double Origin { get; set; }

    /// <summary>Sample frames handed on so far.</summary>
    public long Handed => _handed;

    /// <summary>Sound that could not be placed: at another rate or channel count, too late or too far ahead (sample frames).</summary>
    public long Unplaced { get; private set; }

    public void Heard(double gameTime, int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        var frames = channels > 0 ? samples.Length / channels : 0;
        if (sampleRate != Rate || channels is not (1 or 2))
        {
            Unplaced += frames;
            return;
        }
        var first = FrameAt(gameTime);
        for (var j = 0; j < frames; j++)
        {
            var at = first + j;
            if (at < _handed || at >= _handed + Frames)
            {
                Unplaced++;
                continue;
            }
            var slot = (int)(at % Frames) * Channels;
            var left = samples[j * channels];
            _mix[slot] += left;
            _mix[slot + 1] += channels == 2 ? samples[j * channels + 1] : left;
        }
    }

    /// <summary>Hands on everything before <paramref name="gameTime"/>: nothing can sound there any more.</summary>
    public void AdvanceTo(double gameTime) => AdvanceToFrame(FrameAt(gameTime));

    /// <summary>Hands on the track up to sample frame <paramref name="frame"/> (exclusive).</summary>
    public void AdvanceToFrame(long frame)
    {
        while (_handed < frame)
        {
            var slot = (int)(_handed % Frames);
            var n = (int)Math.Min(Math.Min(frame - _handed, Frames - slot), _chunk.Length / Channels);
            var mix = _mix.AsSpan(slot * Channels, n * Channels);
            for (var i = 0; i < mix.Length; i++) _chunk[i] = (short)Math.Clamp(mix[i], short.MinValue, short.MaxValue);
            mix.Clear();
            Queue.Add(_chunk.AsSpan(0, n * Channels));
            _handed += n;
        }
    }

    private long FrameAt(double gameTime) => (long)Math.Round((gameTime - Origin) * Rate);
}
