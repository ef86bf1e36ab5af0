using Raylib_cs;
using Trundex.Engine.Video;

namespace Trundex.Desktop.Audio;

/// <summary>
/// One stream on the audio device: samples written go into a ring here and are handed to the
/// device a buffer at a time whenever it has played one.
/// </summary>
public sealed class RaylibAudioTrack : IAudioTrack
{
    private readonly AudioStream _stream;
    private readonly int _channels;
    private readonly short[] _ring;
    private readonly short[] _buffer;
    private int _head, _count;
    private bool _playing;
    private bool _started;

    public RaylibAudioTrack(AudioStream stream, int sampleRate, int channels)
    {
        _stream = stream;
        _channels = channels;
        _ring = new short[sampleRate * channels];
        _buffer = new short[RaylibAudioOutput.BufferFrames * channels];
    }

    /// <summary>What is still here plus the device's buffer being played; asking hands the device what it has room for.</summary>
    public int QueuedFrames
    {
        get
        {
            Pump();
            return _count / _channels + (_started ? RaylibAudioOutput.BufferFrames : 0);
        }
    }

    public bool Playing
    {
        get => _playing;
        set
        {
            if (_playing == value) return;
            _playing = value;
            if (!_started) return;
            if (value) Raylib.ResumeAudioStream(_stream);
            else Raylib.PauseAudioStream(_stream);
        }
    }

    public int Write(ReadOnlySpan<short> samples)
    {
        var n = Math.Min(samples.Length, _ring.Length - _count);
        n -= n % _channels;
        for (var i = 0; i < n; i++) _ring[(_head + _count + i) % _ring.Length] = samples[i];
        _count += n;
        Pump();
        return n;
    }

    public void Clear()
    {
        _head = _count = 0;
    }

    /// <summary>Hands full buffers to the device while it wants them; the first starts the stream.</summary>
    private unsafe void Pump()
    {
        while (_count >= _buffer.Length && (!_started || Raylib.IsAudioStreamProcessed(_stream)))
        {
            for (var i = 0; i < _buffer.Length; i++) _buffer[i] = _ring[(_head + i) % _ring.Length];
            _head = (_head + _buffer.Length) % _ring.Length;
            _count -= _buffer.Length;
            fixed (short* data = _buffer) Raylib.UpdateAudioStream(_stream, data, RaylibAudioOutput.BufferFrames);
            if (_started) continue;
            _started = true;
            Raylib.PlayAudioStream(_stream);
            if (!_playing) Raylib.PauseAudioStream(_stream);
        }
    }

    public void Dispose() => Raylib.UnloadAudioStream(_stream);
}
